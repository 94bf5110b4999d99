using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>A run of text laid out in its rectangle. Sizes are in reference pixels and scale with the canvas.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = string.Empty;

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    public TextEffect Effect { get; set; } = TextEffect.None;

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>Outline width or shadow offset in reference pixels.</summary>
    public float EffectDistance { get; set; } = 2f;

    internal override void Emit(UiDrawList list, Rect screenRect, float scale)
    {
        var color = Color * StateTint;
        if (string.IsNullOrEmpty(Value) || color.A <= 0f)
        {
            return;
        }

        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = screenRect, Color = color, Text = Value, FontSize = FontSize * scale,
            Alignment = Alignment, Wrap = Wrap, Bold = Bold, Effect = Effect, EffectColor = EffectColor * StateTint,
            EffectDistance = EffectDistance * scale, Source = this,
        });
    }
}
