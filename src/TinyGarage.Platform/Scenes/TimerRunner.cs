using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Scenes;

/// <summary>Repeating timed calls: a named method of a component, first after a delay, then every period.</summary>
public sealed class TimerRunner
{
    private readonly FrameClock _clock;
    private readonly TimedCall _call;
    private readonly Func<Component, string, bool> _takes;
    private readonly CallFault _callFault;
    private readonly List<Timer> _timers = new();

    internal TimerRunner(FrameClock clock, TimedCall call, Func<Component, string, bool> takes, CallFault callFault)
    {
        _clock = clock;
        _call = call;
        _takes = takes;
        _callFault = callFault;
    }

    public int Count => _timers.Count;

    /// <summary>Adds a repeating call; a name the owner has no method for (with no parameters) is a fault reported here, and nothing is added.</summary>
    internal void Add(Component owner, string methodName, float delay, float period)
    {
        if (!_takes(owner, methodName))
        {
            _callFault(owner.GameObject, owner, $"InvokeRepeating {methodName}", $"{owner.GetType().Name} has no method {methodName} with no parameters");
            return;
        }
        _timers.Add(new Timer(owner, methodName, _clock.Time + delay, period));
    }

    internal void Cancel(Component owner)
    {
        foreach (var t in _timers)
        {
            if (t.Owner == owner)
                t.Cancelled = true;
        }
    }

    internal void Step(in FrameTime time)
    {
        double now = time.Time;
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.Cancelled)
                continue;
            if (t.Owner.IsDestroyed || t.Owner.PendingRemoval)
            {
                t.Cancelled = true;
                continue;
            }
            if (now < t.Due - FrameClock.Epsilon)
                continue;
            // The next call counts from the due time, not from now, so the period does not drift.
            t.Due = t.Period > 0 ? t.Due + t.Period : double.MaxValue;
            if (t.Owner.Enabled && t.Owner.GameObject.ActiveInHierarchy)
                _call(t.Owner, t.MethodName);
            if (t.Period <= 0)
                t.Cancelled = true;
        }
        _timers.RemoveAll(static t => t.Cancelled);
    }

    internal void Clear(Func<Component, bool> shouldEnd)
    {
        _timers.RemoveAll(t => shouldEnd(t.Owner));
    }

    private sealed class Timer(Component owner, string methodName, double due, float period)
    {
        public Component Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public double Due { get; set; } = due;

        public float Period { get; } = period;

        public bool Cancelled { get; set; }
    }
}

/// <summary>Calls a component's method of that name (with no argument), as a timed call does when it is due.</summary>
internal delegate void TimedCall(Component owner, string methodName);
