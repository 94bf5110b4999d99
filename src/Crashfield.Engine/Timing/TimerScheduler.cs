using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Timing;

/// <summary>Named timers: call a behaviour's method by name after a delay of scaled seconds.</summary>
internal sealed class TimerScheduler
{
    private readonly Clock _clock;
    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _due = new();

    public TimerScheduler(Clock clock) => _clock = clock;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (!MethodCache.HasMethod(owner.GetType(), methodName))
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        _timers.Add(new Timer(owner, methodName, _clock.Time + MathF.Max(0f, delay), repeat));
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

        _due.Sort(static (a, b) => a.DueTime.CompareTo(b.DueTime));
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
                _timers.Remove(t);
            }

            MethodCache.TryCall(t.Owner, t.Method, null);
        }

        _due.Clear();
    }

    public void Clear() => _timers.Clear();

    private sealed class Timer
    {
        public Timer(Behaviour owner, string method, float dueTime, float repeat)
        {
            Owner = owner;
            Method = method;
            DueTime = dueTime;
            Repeat = repeat;
        }

        public Behaviour Owner { get; }

        public string Method { get; }

        public float DueTime { get; set; }

        public float Repeat { get; }

        public bool Cancelled { get; set; }
    }
}
