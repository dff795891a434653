namespace TinyGarage.Platform.Tweens;

/// <summary>
/// The tweening facility of one engine: starts tweens on objects, steps them once per frame by the frame's
/// game time, and calls their completion method by name at the end of every cycle.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private bool _stepping;
    private double _completionLeftover;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>How many tweens are running (begun or waiting for their delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (!t.Removed)
                    n++;
            }
            return n;
        }
    }

    public Tween MoveTo(GameObject target, TweenArgs args) => Start(TweenKind.MoveTo, target, args);

    public Tween MoveBy(GameObject target, TweenArgs args) => Start(TweenKind.MoveBy, target, args);

    public Tween ScaleTo(GameObject target, TweenArgs args) => Start(TweenKind.ScaleTo, target, args);

    public Tween RotateTo(GameObject target, TweenArgs args) => Start(TweenKind.RotateTo, target, args);

    public Tween PunchScale(GameObject target, TweenArgs args) => Start(TweenKind.PunchScale, target, args);

    public Tween ShakeRotation(GameObject target, TweenArgs args) => Start(TweenKind.ShakeRotation, target, args);

    /// <summary>Removes every tween on the object; it stays where the tweens left it.</summary>
    public void Stop(GameObject target) => StopOn(target);

    /// <summary>The running tweens on one object (for tests and tools).</summary>
    public IEnumerable<Tween> On(GameObject target)
    {
        foreach (var t in _tweens)
        {
            if (!t.Removed && t.Target == target)
                yield return t;
        }
    }

    /// <summary>
    /// Starts a tween. Without a delay it begins at once (start values read now, conflict rule applied now).
    /// Its time counts from this frame's game time: it moves from the next frame on, except that a tween started
    /// by another one's completion call goes on with the time that one ran past its end, so chains don't drift.
    /// </summary>
    public Tween Start(TweenKind kind, GameObject target, TweenArgs args)
    {
        var tween = new Tween(kind, target, args)
        {
            RequestFrame = _engine.Clock.FrameCount,
            FirstStepSeconds = _stepping ? _completionLeftover : 0,
        };
        if (!target.Exists() || target.PendingDestroy)
        {
            tween.Removed = true;
            return tween;
        }
        if (tween.Delay <= 0 && !tween.Begin(this))
            return tween;
        _tweens.Add(tween);
        return tween;
    }

    internal void StopOn(GameObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target)
                t.Removed = true;
        }
        if (!_stepping)
            _tweens.RemoveAll(static t => t.Removed);
    }

    /// <summary>
    /// Applies the conflict rule for a tween that begins: a running tween of the same kind on the same object is
    /// removed if any parameter differs; if all are equal, the new one is dropped instead.
    /// </summary>
    internal bool ResolveConflicts(Tween beginning)
    {
        foreach (var t in _tweens)
        {
            if (t != beginning && !t.Removed && t.Begun && t.Target == beginning.Target && t.Kind == beginning.Kind && t.Args.SameAs(beginning.Args))
                return false;
        }
        foreach (var t in _tweens)
        {
            if (t != beginning && !t.Removed && t.Begun && t.Target == beginning.Target && t.Kind == beginning.Kind)
                t.Removed = true;
        }
        return true;
    }

    internal void Complete(Tween tween, string method, double leftover)
    {
        var target = tween.OnCompleteTarget ?? tween.Target;
        double previous = _completionLeftover;
        _completionLeftover = leftover;
        try
        {
            _engine.Messages.Send(target, method, requireReceiver: false);
        }
        finally
        {
            _completionLeftover = previous;
        }
    }

    internal void Step(float deltaSeconds)
    {
        _stepping = true;
        try
        {
            // Tweens started by completion calls during this pass are stepped in it too, by what is left of the frame.
            long frame = _engine.Clock.FrameCount;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.Removed)
                    continue;
                double dt = t.RequestFrame == frame ? t.FirstStepSeconds : deltaSeconds;
                if (!t.Step(this, dt))
                    t.Removed = true;
            }
        }
        finally
        {
            _stepping = false;
        }
        _tweens.RemoveAll(static t => t.Removed);
    }

    internal void Clear() => _tweens.Clear();

    /// <summary>Steps the tweens alone, for measuring the facility's own cost.</summary>
    internal void StepForBenchmark(float deltaSeconds) => Step(deltaSeconds);
}
