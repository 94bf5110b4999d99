using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>
/// The place a screen keeps free for the banner (the menus). The house banner is drawn over the
/// live slot, laid out like the slot's own rectangle, and hidden while no slot is live, so it never
/// covers the gameplay HUD or a title.
/// </summary>
public class AdBannerSlot : Behaviour
{
    private static readonly List<AdBannerSlot> Live = new();

    static AdBannerSlot() => ProcessStatics.Register(static () => Live.Clear());

    /// <summary>The most recently enabled live slot, or null.</summary>
    public static AdBannerSlot? Current => Live.Count > 0 ? Live[^1] : null;

    /// <summary>The slot's rectangle; the banner copies its anchors, pivot, position and size.</summary>
    public RectTransform? Area => GameObject.GetComponent<RectTransform>();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
