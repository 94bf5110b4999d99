using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Engine.UI;

/// <summary>
/// Runs the retained UI. At the start of every frame (before any Update) it lays out the enabled canvases and turns the
/// pointer, arrow keys, d-pad, Enter and gamepad A into button events; after LateUpdate it lays out again and fills
/// <see cref="DrawList"/> for the backend. The topmost graphic that catches the pointer decides what a press hits: a
/// non-interactable button or a plain panel on top blocks whatever lies below it.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<HitTarget> _targets = new();
    private readonly List<(Button Button, Rect ScreenRect)> _buttons = new();
    private int _enableCounter;
    private Button? _pointerPressed;
    private Button? _submitPressed;

    /// <summary>What to draw this frame, filled after LateUpdate.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The button that arrow keys move from and Enter / gamepad A presses; null when nothing has focus.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True when the pointer is over a graphic that catches it (as of this frame's input pass).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The interactable button under the pointer, if any.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The UI system of <paramref name="runtime"/>; it runs after the input system (see <see cref="SystemOrder"/>).</summary>
    public static UiSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static () => new UiSystem());

    /// <summary>Moves the focus to <paramref name="button"/> (null clears it).</summary>
    public void Focus(Button? button)
    {
        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }

        Focused = button.IsAlive() ? button : null;
        if (Focused is not null)
        {
            Focused.IsFocused = true;
        }
    }

    /// <summary>The button a press at <paramref name="screenPoint"/> would hit (null when none, or when it is blocked).</summary>
    public Button? HitTest(Vector2 screenPoint) => Hit(screenPoint, out _);

    void IRuntimeSystem.BeginFrame()
    {
        Layout(emit: false);
        ProcessPointer();
        ProcessNavigation();
    }

    void IRuntimeSystem.LateFrame() => Layout(emit: true);

    void IRuntimeSystem.Shutdown()
    {
        _canvases.Clear();
        _targets.Clear();
        _buttons.Clear();
        DrawList.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = _enableCounter++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void Layout(bool emit)
    {
        _targets.Clear();
        _buttons.Clear();
        if (emit)
        {
            DrawList.Clear();
        }

        SortCanvases();
        var screen = Screen.Size;
        foreach (var canvas in _sorted)
        {
            var scale = RectLayout.ScaleFactor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            canvas.ScaleFactor = scale;
            canvas.Rect = new Rect(0f, 0f, screen.X / scale, screen.Y / scale);
            Visit(canvas.Transform, canvas.Rect, scale, null, canvas.KeyboardNavigation, emit, isRoot: true);
        }
    }

    /// <summary>Depth first in hierarchy order, which is draw order: parents under children, earlier siblings under later ones.</summary>
    private void Visit(Transform node, Rect parentRect, float scale, Button? enclosing, bool navigable, bool emit, bool isRoot)
    {
        var go = node.GameObject;
        RectTransform? rectTransform = null;
        Button? button = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rt:
                    rectTransform ??= rt;
                    break;
                case Button b when b.IsActiveAndEnabled:
                    button ??= b;
                    break;
            }
        }

        var rect = parentRect;
        if (rectTransform is not null && !isRoot)
        {
            rect = rectTransform.Layout(parentRect);
        }

        var screenRect = rect.Scale(scale);
        if (rectTransform is not null)
        {
            rectTransform.Rect = rect;
            rectTransform.ScreenRect = screenRect;
        }

        if (button is not null)
        {
            enclosing = button;
            if (navigable)
            {
                _buttons.Add((button, screenRect));
            }

            if (emit && button.TargetGraphic is { } target)
            {
                target.StateTint = button.StateColor;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                if (graphic.RaycastTarget)
                {
                    _targets.Add(new HitTarget(screenRect, enclosing));
                }

                if (emit)
                {
                    graphic.Emit(DrawList, screenRect, scale);
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed)
            {
                Visit(child, rect, scale, enclosing, navigable, emit, isRoot: false);
            }
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var canvas in _canvases)
        {
            // A canvas inside another canvas is drawn as part of it.
            if (canvas.IsActiveAndEnabled && (canvas.Transform.Parent is null || canvas.Transform.Parent.GameObject.GetComponentInParent<Canvas>() is null))
            {
                _sorted.Add(canvas);
            }
        }

        // Insertion sort: stable, allocation-free, and the list is short.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], item) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);

    private Button? Hit(Vector2 point, out bool anything)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i].ScreenRect.Contains(point))
            {
                anything = true;
                var button = _targets[i].Button;
                return button is not null && button.IsInteractable ? button : null;
            }
        }

        anything = false;
        return null;
    }

    private void ProcessPointer()
    {
        var hit = Hit(GameInput.PointerPosition, out var overUi);
        IsPointerOverUi = overUi;
        SetHovered(hit);

        if (_pointerPressed is not null && !_pointerPressed.IsInteractable)
        {
            Release(ref _pointerPressed, click: false);
        }

        if (GameInput.GetPointerButtonDown(PointerButton.Left))
        {
            if (overUi)
            {
                GameInput.CapturePointer();
            }

            if (hit is not null && _pointerPressed is null)
            {
                _pointerPressed = hit;
                Focus(hit);
                Press(hit);
            }
        }
        else if (!GameInput.GetPointerButton(PointerButton.Left) && _pointerPressed is not null)
        {
            var clicked = hit == _pointerPressed;
            Release(ref _pointerPressed, clicked);
        }
    }

    private void ProcessNavigation()
    {
        if (Focused is not null && !IsNavigable(Focused))
        {
            Focus(null);
        }

        if (_submitPressed is not null && !_submitPressed.IsInteractable)
        {
            Release(ref _submitPressed, click: false);
        }

        var direction = NavigationDirection();
        if (direction != Vector2.Zero)
        {
            Focus(Focused is null ? FirstNavigable() : Neighbour(Focused, direction) ?? Focused);
        }

        var submitDown = GameInput.GetKeyDown(Key.Enter) || GameInput.GetGamepadButtonDown(GamepadButton.A);
        var submitHeld = GameInput.GetKey(Key.Enter) || GameInput.GetGamepadButton(GamepadButton.A);
        if (submitDown && Focused is not null && _submitPressed is null)
        {
            _submitPressed = Focused;
            Press(Focused);
        }
        else if (!submitHeld && _submitPressed is not null)
        {
            Release(ref _submitPressed, click: true);
        }
    }

    private static Vector2 NavigationDirection()
    {
        if (GameInput.GetKeyDown(Key.Up) || GameInput.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            return -Vector2.UnitY;
        }

        if (GameInput.GetKeyDown(Key.Down) || GameInput.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            return Vector2.UnitY;
        }

        if (GameInput.GetKeyDown(Key.Left) || GameInput.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            return -Vector2.UnitX;
        }

        if (GameInput.GetKeyDown(Key.Right) || GameInput.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            return Vector2.UnitX;
        }

        return Vector2.Zero;
    }

    /// <summary>A button can take the focus when it is interactable and not covered at its centre by something else.</summary>
    private bool IsNavigable(Button button)
    {
        foreach (var (candidate, rect) in _buttons)
        {
            if (candidate == button)
            {
                return button.IsInteractable && Hit(rect.Center, out _) == button;
            }
        }

        return false;
    }

    private Button? FirstNavigable()
    {
        foreach (var (button, _) in _buttons)
        {
            if (IsNavigable(button))
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The nearest navigable button in <paramref name="direction"/>; sideways distance costs twice as much as distance ahead.</summary>
    private Button? Neighbour(Button from, Vector2 direction)
    {
        var origin = Vector2.Zero;
        foreach (var (button, rect) in _buttons)
        {
            if (button == from)
            {
                origin = rect.Center;
            }
        }

        Button? best = null;
        var bestCost = float.MaxValue;
        foreach (var (button, rect) in _buttons)
        {
            if (button == from)
            {
                continue;
            }

            var offset = rect.Center - origin;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead <= 0.5f || !IsNavigable(button))
            {
                continue;
            }

            var sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var cost = ahead + 2f * sideways;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = button;
            }
        }

        return best;
    }

    private void SetHovered(Button? button)
    {
        if (Hovered == button)
        {
            return;
        }

        if (Hovered.IsAlive())
        {
            Hovered.IsHovered = false;
        }

        Hovered = button;
        if (button is not null)
        {
            button.IsHovered = true;
        }
    }

    private static void Press(Button button)
    {
        button.IsPressed = true;
        button.OnPointerDown.Invoke();
    }

    /// <summary>Ends a press: up always (unless the button is gone), click only when asked and the button still takes it.</summary>
    private void Release(ref Button? pressed, bool click)
    {
        var button = pressed;
        pressed = null;
        if (!button.IsAlive())
        {
            return;
        }

        button.IsPressed = _pointerPressed == button || _submitPressed == button;
        button.OnPointerUp.Invoke();
        if (click && button.IsInteractable)
        {
            button.OnClick.Invoke();
        }
    }

    private readonly record struct HitTarget(Rect ScreenRect, Button? Button);
}
