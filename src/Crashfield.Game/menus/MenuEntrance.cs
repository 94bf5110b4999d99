using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// The menu's entrance animation: while enabled it slides its object in from above with a little overshoot and then
/// rests. It starts disabled; the showcase enables it when the intro is over.
/// </summary>
public class MenuEntrance : Behaviour
{
    /// <summary>Seconds the slide takes.</summary>
    public float Duration = 0.6f;

    /// <summary>How far above its place the object starts, in canvas units.</summary>
    public float Drop = 160f;

    private Vector2 _rest;
    private float _elapsed;

    /// <summary>True once the slide has finished.</summary>
    public bool Finished => _elapsed >= Duration;

    protected override void OnEnable()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        if (_elapsed == 0f)
        {
            _rest = rect.AnchoredPosition;
        }

        _elapsed = 0f;
        rect.AnchoredPosition = _rest - new Vector2(0f, Drop);
    }

    protected override void Update()
    {
        if (Finished || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        _elapsed = MathF.Min(_elapsed + Time.UnscaledDeltaTime, Duration);
        var t = _elapsed / Duration;

        // Ease-out with a small overshoot ("back" easing).
        const float Back = 1.70158f;
        var u = t - 1f;
        var eased = 1f + ((Back + 1f) * u * u * u) + (Back * u * u);
        rect.AnchoredPosition = _rest - new Vector2(0f, Drop * (1f - eased));
    }
}
