using System.Collections;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Timing;

/// <summary>
/// A running resumable routine. It may yield null (next frame), a <see cref="YieldInstruction"/>,
/// an <see cref="Scenes.AsyncOperation"/>, another <see cref="Coroutine"/> or a nested IEnumerator.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public bool IsRunning => !IsFinished;

    public bool IsFinished { get; private set; }

    internal Behaviour Owner { get; }

    internal object? Waiting { get; set; }

    internal Stack<IEnumerator> Stack => _stack;

    internal void Finish()
    {
        IsFinished = true;
        _stack.Clear();
        Waiting = null;
    }

    internal override bool IsOver(Clock clock) => IsFinished;
}
