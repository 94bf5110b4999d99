using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>A rectangle of colour or a tinted texture; as <see cref="ImageType.Filled"/> it shows only part of itself (bars, timers).</summary>
public sealed class Image : Graphic
{
    private static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    private float _fillAmount = 1f;

    /// <summary>Null draws the plain colour.</summary>
    public Texture2D? Texture { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills only: sweep clockwise on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 (nothing shown) .. 1 (all of it); clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shrinks the drawn rectangle to the texture's aspect ratio, centred in the layout rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UiDrawList list, Rect screenRect, float scale)
    {
        var color = Color * StateTint;
        if (color.A <= 0f)
        {
            return;
        }

        var rect = PreserveAspect && Texture is not null ? FitAspect(screenRect, Texture.Width / (float)Texture.Height) : screenRect;
        if (Type == ImageType.Simple || FillAmount >= 1f)
        {
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = rect, Uv = FullUv, Texture = Texture, Color = color, Source = this });
            return;
        }

        if (FillMethod != FillMethod.Radial360)
        {
            var (part, uv) = ImageFill.Linear(rect, FullUv, FillMethod, FillOrigin, FillAmount);
            if (part.Width > 0f && part.Height > 0f)
            {
                list.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = part, Uv = uv, Texture = Texture, Color = color, Source = this });
            }

            return;
        }

        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var count = ImageFill.Radial(rect, FillOrigin, FillClockwise, FillAmount, points);
        if (count > 0)
        {
            var start = list.AddPoints(points[..count]);
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Fan, Rect = rect, Uv = FullUv, Texture = Texture, Color = color,
                PointStart = start, PointCount = count, Source = this,
            });
        }
    }

    /// <summary>The largest rectangle of the given aspect (width / height) centred inside <paramref name="rect"/>.</summary>
    internal static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0f || aspect <= 0f)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
