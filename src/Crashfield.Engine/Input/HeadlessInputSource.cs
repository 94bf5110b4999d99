using System.Numerics;

namespace Crashfield.Engine.Input;

/// <summary>
/// A scripted input source for tests and headless runs. State can be changed directly between frames
/// (<see cref="Hold(Key)"/>, <see cref="MovePointer"/> ...) or scheduled for a given sample with <see cref="At"/>.
/// Sample numbers count the calls to <see cref="Sample"/> from 0, i.e. one per frame.
/// </summary>
public sealed class HeadlessInputSource : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly List<(int Frame, Action<HeadlessInputSource> Change)> _script = new();

    /// <summary>Number of samples taken so far; the next <see cref="Sample"/> is sample <see cref="FrameIndex"/>.</summary>
    public int FrameIndex { get; private set; }

    public HeadlessInputSource Hold(Key key)
    {
        _state.SetKey(key, true);
        return this;
    }

    public HeadlessInputSource Release(Key key)
    {
        _state.SetKey(key, false);
        return this;
    }

    public HeadlessInputSource Hold(PointerButton button = PointerButton.Left)
    {
        _state.SetPointer(button, true);
        return this;
    }

    public HeadlessInputSource Release(PointerButton button = PointerButton.Left)
    {
        _state.SetPointer(button, false);
        return this;
    }

    public HeadlessInputSource Hold(GamepadButton button)
    {
        _state.GamepadConnected = true;
        _state.SetGamepadButton(button, true);
        return this;
    }

    public HeadlessInputSource Release(GamepadButton button)
    {
        _state.SetGamepadButton(button, false);
        return this;
    }

    public HeadlessInputSource SetAxis(GamepadAxis axis, float value)
    {
        _state.GamepadConnected = true;
        _state.SetGamepadAxis(axis, value);
        return this;
    }

    /// <summary>Moves the pointer, in screen pixels (origin top-left).</summary>
    public HeadlessInputSource MovePointer(Vector2 position)
    {
        _state.PointerPosition = position;
        return this;
    }

    /// <summary>Wheel notches reported by the next sample only.</summary>
    public HeadlessInputSource Scroll(float notches)
    {
        _state.Wheel += notches;
        return this;
    }

    /// <summary>Runs <paramref name="change"/> just before sample <paramref name="frame"/> is taken.</summary>
    public HeadlessInputSource At(int frame, Action<HeadlessInputSource> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _script.Add((frame, change));
        return this;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> samples starting at <paramref name="frame"/>.</summary>
    public HeadlessInputSource PressKey(Key key, int frame, int frames = 1)
    {
        At(frame, s => s.Hold(key));
        return At(frame + Math.Max(1, frames), s => s.Release(key));
    }

    /// <summary>Moves the pointer to <paramref name="position"/> and holds the left button for <paramref name="frames"/> samples.</summary>
    public HeadlessInputSource Tap(Vector2 position, int frame, int frames = 1)
    {
        At(frame, s => s.MovePointer(position).Hold());
        return At(frame + Math.Max(1, frames), s => s.Release());
    }

    public void Sample(InputSnapshot snapshot)
    {
        // Steps may schedule further steps, so the list is re-read on every pass and compacted in place.
        var kept = 0;
        for (var i = 0; i < _script.Count; i++)
        {
            var step = _script[i];
            if (step.Frame <= FrameIndex)
            {
                step.Change(this);
            }
            else
            {
                _script[kept++] = step;
            }
        }

        _script.RemoveRange(kept, _script.Count - kept);
        _state.CopyTo(snapshot);
        _state.Wheel = 0;
        FrameIndex++;
    }
}
