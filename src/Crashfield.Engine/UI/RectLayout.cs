using System.Numerics;

namespace Crashfield.Engine.UI;

/// <summary>
/// The anchor layout rule, on its own so it can be tested without objects. All values are in the parent's units with
/// y down: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right.
/// </summary>
public static class RectLayout
{
    /// <summary>
    /// The rectangle of a child: its anchors pick a region of <paramref name="parent"/>, <paramref name="sizeDelta"/> is added to
    /// that region's size, and the <paramref name="pivot"/> point (0..1 of the child) sits at the anchor reference point
    /// (the pivot-weighted point of the anchor region) moved by <paramref name="anchoredPosition"/>.
    /// </summary>
    public static Rect Compute(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var regionMin = parent.Position + parent.Size * anchorMin;
        var regionMax = parent.Position + parent.Size * anchorMax;
        var size = regionMax - regionMin + sizeDelta;
        var reference = Vector2.Lerp(regionMin, regionMax, pivot) + anchoredPosition;
        var min = reference - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The canvas scale factor for a screen: the geometric blend of the width and height ratios to the reference resolution.
    /// With <paramref name="matchWidthOrHeight"/> 0 the width decides, 1 the height, 0.5 both equally; the aspect is never
    /// stretched.
    /// </summary>
    public static float ScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
