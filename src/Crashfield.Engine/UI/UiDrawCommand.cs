using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>
/// One thing the retained UI wants drawn this frame, in screen pixels (origin top-left). Backends draw the commands of a
/// <see cref="UiDrawList"/> in order; tests read them back.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Quad: the area drawn. Fan: the full image rectangle (for texture mapping). Text: the layout box.</summary>
    public Rect Rect { get; init; }

    /// <summary>Texture coordinates of <see cref="Rect"/>, 0..1 with v down.</summary>
    public Rect Uv { get; init; }

    /// <summary>Null draws plain colour.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>The final colour: the graphic's colour times its button state tint.</summary>
    public Color Color { get; init; }

    /// <summary>Fan: first point in <see cref="UiDrawList.Points"/>; point 0 of the fan is its centre.</summary>
    public int PointStart { get; init; }

    public int PointCount { get; init; }

    public string? Text { get; init; }

    /// <summary>Text size in screen pixels (the reference size times the canvas scale).</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; init; }

    public bool Bold { get; init; }

    public TextEffect Effect { get; init; }

    public Color EffectColor { get; init; }

    /// <summary>Outline width or shadow offset, in screen pixels.</summary>
    public float EffectDistance { get; init; }

    /// <summary>The graphic that made the command.</summary>
    public Graphic? Source { get; init; }
}
