using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.UI;

/// <summary>
/// The layout of a UI object inside its parent's rectangle (see <see cref="RectLayout.Compute"/>), in canvas units
/// (reference pixels) with y down: anchor (0, 0) is the parent's top-left, (1, 1) its bottom-right. The hierarchy is the
/// object's ordinary <see cref="Transform"/> hierarchy; position, rotation and scale of the 3D transform are ignored.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle (0..1 of its size) that sits at the anchored position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Added to the size of the anchor region: with anchors together it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in canvas units, as of the UI's last layout pass.</summary>
    [field: NonCloned]
    public Rect Rect { get; internal set; }

    /// <summary>The rectangle in screen pixels, as of the UI's last layout pass.</summary>
    [field: NonCloned]
    public Rect ScreenRect { get; internal set; }

    /// <summary>Fills the parent, less <paramref name="margin"/> on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin);
        return this;
    }

    /// <summary>
    /// A fixed-size rectangle pinned to a point of the parent: <paramref name="anchor"/> is both the parent point and this
    /// rectangle's pivot, so (1, 1) with position (-10, -10) keeps the bottom-right corner 10 units in from the parent's.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    internal Rect Layout(Rect parent) => RectLayout.Compute(parent, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);
}
