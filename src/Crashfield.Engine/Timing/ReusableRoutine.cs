using System.Collections;

namespace Crashfield.Engine.Timing;

/// <summary>
/// A routine written as numbered steps, for one that is started again and again in play: every call of an iterator
/// method makes a new enumerator, while one of these is rewound by <see cref="Restart"/> and started anew, so its
/// runs make no garbage. Each step does its work and returns what to wait for before the next step (null: the next
/// frame), or <see cref="Done"/> to end. One object runs one routine at a time.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    /// <summary>What a step returns to end the routine.</summary>
    protected static readonly object Done = new();

    /// <summary>The next step to run; -1 before <see cref="Restart"/> and after the last step.</summary>
    private int _next = -1;

    public object? Current { get; private set; }

    /// <summary>Rewinds to the first step; returns this, to pass to StartCoroutine.</summary>
    public IEnumerator Restart()
    {
        _next = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_next < 0)
        {
            return false;
        }

        var wait = Step(_next++);
        if (ReferenceEquals(wait, Done))
        {
            _next = -1;
            Current = null;
            return false;
        }

        Current = wait;
        return true;
    }

    void IEnumerator.Reset() => Restart();

    /// <summary>Runs step <paramref name="step"/> (0 first) and returns what to wait for before the next, or <see cref="Done"/>.</summary>
    protected abstract object? Step(int step);
}
