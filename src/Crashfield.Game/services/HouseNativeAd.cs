/*
 * Supplies one promotion's texts and textures to a panel and makes the panel's views clickable.
 * Every Register method goes through the same private Register, which attaches a link-opening
 * listener and records it in _registered; Destroy uses that list to detach them, leaving the views
 * themselves in place.
 */
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>A house promotion laid out by the game's own panel; a click on any registered view follows its link.</summary>
internal sealed class HouseNativeAd : INativeAd
{
    private readonly HouseAds _service;
    private readonly HouseAdArt _art;
    private readonly List<(Button Button, Action Listener)> _registered = new();

    public HouseNativeAd(HouseAds service, HouseAdArt art)
    {
        _service = service;
        _art = art;
    }

    public string GetHeadlineText() => _art.Creative.Headline;

    public string GetCallToActionText() => _art.Creative.CallToAction;

    public string GetAdvertiserText() => _art.Creative.Advertiser;

    public Texture2D? GetIconTexture() => _art.Icon;

    public Texture2D? GetAdChoicesLogoTexture() => HouseAdArt.AdChoices;

    public bool RegisterIconImageGameObject(GameObject view) => Register(view);

    public bool RegisterAdChoicesLogoGameObject(GameObject view) => Register(view);

    public bool RegisterHeadlineTextGameObject(GameObject view) => Register(view);

    public bool RegisterCallToActionGameObject(GameObject view) => Register(view);

    public bool RegisterAdvertiserTextGameObject(GameObject view) => Register(view);

    public void Destroy()
    {
        foreach (var (button, listener) in _registered)
        {
            if (!button.IsDestroyed)
            {
                // Removal needs the same delegate instance that was added, which is why the list
                // keeps each listener beside its button.
                button.OnClick.RemoveListener(listener);
            }
        }

        _registered.Clear();
    }

    private bool Register(GameObject view)
    {
        // A view without a Graphic is refused with false, and nothing is added to it.
        if (view.IsDestroyed || view.GetComponent<Graphic>() is not { } graphic)
        {
            return false;
        }

        // The graphic has to be a raycast target to receive clicks, even if the panel had turned
        // that off.
        graphic.RaycastTarget = true;
        var button = view.GetComponent<Button>() ?? view.AddComponent<Button>();
        Action listener = () => _service.OpenLink(_art.Creative.Link);
        button.OnClick.AddListener(listener);
        _registered.Add((button, listener));
        return true;
    }
}
