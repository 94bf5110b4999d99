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
    private Transform? _scope;

    /// <summary>
    /// Makes the ring as the last child of <paramref name="scope"/> (a canvas, or a full-screen overlay), so it draws
    /// over the buttons; it frames the focused button while that lies inside the scope.
    /// </summary>
    public static FocusRing Create(Component scope)
    {
        var rect = UiFactory.CreateRect(scope, "Focus ring");
        var ring = rect.GameObject.AddComponent<FocusRing>();
        ring._rect = rect;
        ring._scope = scope.Transform;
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
        var show = focused != null && focused.IsActiveAndEnabled && _scope is not null && focused.Transform.IsChildOf(_scope)
            && !(InnerRingScope(focused) is { } inner && inner != _scope) && focused.GetComponent<RectTransform>() is not null;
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

    /// <summary>The innermost ring scope above <paramref name="button"/>: an overlay's own ring frames its buttons, not the canvas's.</summary>
    private static Transform? InnerRingScope(Button button)
    {
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.GetComponent<FocusRing>() is not null)
                {
                    return t;
                }
            }
        }

        return null;
    }
}
