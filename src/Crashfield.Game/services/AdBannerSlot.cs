using Crashfield.Engine.Objects;

namespace Crashfield.Game.Services;

/// <summary>
/// Marks a screen that has room for the banner across its top (the menus). The house banner is
/// drawn only while a slot is live, so it never covers the gameplay HUD.
/// </summary>
public class AdBannerSlot : Behaviour
{
    /// <summary>Live slots in the loaded scenes.</summary>
    public static int ActiveCount { get; private set; }

    protected override void OnEnable() => ActiveCount++;

    protected override void OnDisable() => ActiveCount = Math.Max(0, ActiveCount - 1);
}
