using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Timing;

/// <summary>
/// Named timers: call a behaviour's method by name after a delay of scaled seconds. Timer records are reused once
/// they have fired or been cancelled, so a probe's cool-down or a prop's delay in play makes no garbage.
/// </summary>
internal sealed class TimerScheduler
{
    /// <summary>Records made up front: more timers than a busy level has waiting at once.</summary>
    private const int InitialTimers = 32;

    private static readonly Comparison<Timer> EarliestFirst;

    private readonly Clock _clock;
    private readonly List<Timer> _timers = new(InitialTimers);
    private readonly List<Timer> _due = new(InitialTimers);
    private readonly Stack<Timer> _free = new(InitialTimers);

    /// <summary>Timers done with during a pass: reused only after it, since the pass may still hold them.</summary>
    private readonly List<Timer> _retired = new(InitialTimers);

    private bool _ticking;

    // A static constructor runs with the runtime's scheduler, not at the first timer due, which may come in play.
    static TimerScheduler() => EarliestFirst = static (a, b) => a.DueTime.CompareTo(b.DueTime);

    public TimerScheduler(Clock clock)
    {
        _clock = clock;
        for (int i = 0; i < InitialTimers; i++)
        {
            _free.Push(new Timer());
        }
    }

    public void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (!MethodCache.HasMethod(owner.GetType(), methodName))
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        var timer = Rent();
        timer.Set(owner, methodName, _clock.Time + MathF.Max(0f, delay), repeat);
        _timers.Add(timer);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            var t = _timers[i];
            if (ReferenceEquals(t.Owner, owner) && (methodName is null || t.Method == methodName))
            {
                t.Cancelled = true;
                _timers.RemoveAt(i);
                _retired.Add(t);
            }
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var t in _timers)
        {
            if (ReferenceEquals(t.Owner, owner) && (methodName is null || t.Method == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fires every timer that is due, earliest first.</summary>
    public void Tick()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        float now = _clock.Time;
        _due.Clear();
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            var t = _timers[i];
            if (t.Owner.IsDestroyed)
            {
                _timers.RemoveAt(i);
                _retired.Add(t);
            }
            else if (t.DueTime <= now)
            {
                _due.Add(t);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(EarliestFirst);
        _ticking = true;
        try
        {
            foreach (var t in _due)
            {
                if (t.Cancelled || t.Owner.IsDestroyed)
                {
                    continue;
                }

                if (t.Repeat > 0f)
                {
                    t.DueTime += t.Repeat;
                }
                else
                {
                    RemoveTimer(t);
                    _retired.Add(t);
                }

                MethodCache.TryCall(t.Owner, t.Method, null);
            }
        }
        finally
        {
            _ticking = false;
            _due.Clear();
        }
    }

    public void Clear()
    {
        _retired.AddRange(_timers);
        _timers.Clear();
    }

    private Timer Rent()
    {
        if (!_ticking)
        {
            foreach (var t in _retired)
            {
                t.Set(null!, string.Empty, 0f, 0f);
                _free.Push(t);
            }

            _retired.Clear();
        }

        return _free.Count > 0 ? _free.Pop() : new Timer();
    }

    // By reference: List.Remove would make the default comparer of Timer the first time a timer fires.
    private void RemoveTimer(Timer timer)
    {
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_timers[i], timer))
            {
                _timers.RemoveAt(i);
                return;
            }
        }
    }

    private sealed class Timer
    {
        public Behaviour Owner { get; private set; } = null!;

        public string Method { get; private set; } = string.Empty;

        public float DueTime { get; set; }

        public float Repeat { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Behaviour owner, string method, float dueTime, float repeat)
        {
            Owner = owner;
            Method = method;
            DueTime = dueTime;
            Repeat = repeat;
            Cancelled = false;
        }
    }
}
