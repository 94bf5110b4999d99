using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.UI;

/// <summary>
/// The root of a retained UI tree, covering the whole screen. Its children are laid out in canvas units: the screen
/// divided by <see cref="ScaleFactor"/>, which follows the window like a phone game's UI (reference 960 x 640, width and
/// height weighed equally), so the layout keeps its aspect and never stretches. Canvases draw by <see cref="SortOrder"/>
/// (higher on top; equal orders in the order they were enabled); inside a canvas, later children draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(960f, 640f);

    /// <summary>0 = scale with the width only, 1 = with the height only; 0.5 weighs both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Arrow keys and the d-pad move the focus between this canvas's buttons; turn off for in-game HUDs.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>Screen pixels per canvas unit, as of the last layout pass.</summary>
    [field: NonCloned]
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas area in canvas units (origin top-left), as of the last layout pass.</summary>
    [field: NonCloned]
    public Rect Rect { get; internal set; }

    [field: NonCloned]
    internal int EnableOrder { get; set; }

    protected override void OnEnable() => UiSystem.Of(Runtime.Current).Register(this);

    protected override void OnDisable() => UiSystem.Of(Runtime.Current).Unregister(this);
}
