using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>A pulsing gold frame around the focused button of its canvas, so keyboard and gamepad players always see where they are.</summary>
public class FocusRing : Behaviour
{
    private const float Gap = 5f;
    private const float Thickness = 4f;

    private readonly Image[] _bars = new Image[4];
    private RectTransform? _rect;
    private Canvas? _canvas;

    /// <summary>Makes the ring as the last child of <paramref name="canvas"/>, so it draws over the buttons.</summary>
    public static FocusRing Create(Canvas canvas)
    {
        var rect = UiFactory.CreateRect(canvas, "Focus ring");
        var ring = rect.GameObject.AddComponent<FocusRing>();
        ring._rect = rect;
        ring._canvas = canvas;
        var anchors = new (Vector2 Min, Vector2 Max, Vector2 Size)[]
        {
            (new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, Thickness)),
            (new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, Thickness)),
            (new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(Thickness, 0f)),
            (new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(Thickness, 0f)),
        };
        for (var i = 0; i < anchors.Length; i++)
        {
            var bar = UiFactory.CreateImage(rect, "Edge", MenuStyle.Gold);
            bar.RaycastTarget = false;
            bar.RectTransform.AnchorMin = anchors[i].Min;
            bar.RectTransform.AnchorMax = anchors[i].Max;
            bar.RectTransform.Pivot = new Vector2(0.5f);
            bar.RectTransform.AnchoredPosition = Vector2.Zero;
            bar.RectTransform.SizeDelta = anchors[i].Size;
            ring._bars[i] = bar;
        }

        return ring;
    }

    protected override void LateUpdate()
    {
        var focused = UiSystem.Of(Runtime.Current).Focused;
        var show = focused != null && focused.IsActiveAndEnabled && focused.GetComponentInParent<Canvas>() == _canvas
            && focused.GetComponent<RectTransform>() is not null;
        var pulse = 0.65f + (0.35f * MathF.Sin(Time.UnscaledTime * 6f));
        for (var i = 0; i < _bars.Length; i++)
        {
            _bars[i].Color = show ? MenuStyle.Gold.WithAlpha(pulse) : Color.Clear;
        }

        if (show && _rect is not null)
        {
            var r = focused!.GetComponent<RectTransform>()!.Rect;
            _rect.Place(Vector2.Zero, new Vector2(r.X - Gap, r.Y - Gap), new Vector2(r.Width + (2f * Gap), r.Height + (2f * Gap)));
        }
    }
}
