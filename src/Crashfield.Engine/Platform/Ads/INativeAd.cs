using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.Platform.Ads;

/// <summary>
/// A native ad: its assets, and the scene objects that show them. Clicks on a registered object
/// are the service's to handle.
/// </summary>
public interface INativeAd
{
    string GetHeadlineText();

    string GetCallToActionText();

    string GetAdvertiserText();

    /// <summary>Null when the ad has no icon.</summary>
    Texture2D? GetIconTexture();

    Texture2D? GetAdChoicesLogoTexture();

    bool RegisterIconImageGameObject(GameObject view);

    bool RegisterAdChoicesLogoGameObject(GameObject view);

    bool RegisterHeadlineTextGameObject(GameObject view);

    bool RegisterCallToActionGameObject(GameObject view);

    bool RegisterAdvertiserTextGameObject(GameObject view);

    void Destroy();
}
