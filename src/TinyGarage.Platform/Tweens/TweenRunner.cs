namespace TinyGarage.Platform.Tweens;

/// <summary>
/// The tweening facility of one engine: starts tweens on objects, steps them once per frame by the frame's
/// game time, and calls their completion method by name at the end of every cycle.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly Stack<Tween> _free = new();
    private long _serial;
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

    public TweenHandle MoveTo(GameObject target, TweenArgs args) => Start(TweenKind.MoveTo, target, args);

    public TweenHandle MoveBy(GameObject target, TweenArgs args) => Start(TweenKind.MoveBy, target, args);

    public TweenHandle ScaleTo(GameObject target, TweenArgs args) => Start(TweenKind.ScaleTo, target, args);

    public TweenHandle RotateTo(GameObject target, TweenArgs args) => Start(TweenKind.RotateTo, target, args);

    public TweenHandle PunchScale(GameObject target, TweenArgs args) => Start(TweenKind.PunchScale, target, args);

    public TweenHandle ShakeRotation(GameObject target, TweenArgs args) => Start(TweenKind.ShakeRotation, target, args);

    /// <summary>Removes every tween on the object; it stays where the tweens left it.</summary>
    public void Stop(GameObject target) => StopOn(target);

    /// <summary>The running tweens on one object as they are now (for tests and tools).</summary>
    public IReadOnlyList<TweenInfo> On(GameObject target)
    {
        var list = new List<TweenInfo>();
        foreach (var t in _tweens)
        {
            if (!t.Removed && t.Target == target)
                list.Add(t.Info);
        }
        return list;
    }

    /// <summary>
    /// Starts a tween. Without a delay it begins at once (start values read now, conflict rule applied now).
    /// Its time counts from this frame's game time: it moves from the next frame on, except that a tween started
    /// by another one's completion call goes on with the time that one ran past its end, so chains don't drift.
    /// </summary>
    public TweenHandle Start(TweenKind kind, GameObject target, TweenArgs args)
    {
        // Finished tweens are reused so that endless loops of tweens allocate nothing once warm.
        var tween = _free.Count > 0 ? _free.Pop() : new Tween();
        tween.Reset(kind, target, args, ++_serial);
        tween.RequestFrame = _engine.Clock.FrameCount;
        tween.FirstStepSeconds = _stepping ? _completionLeftover : 0;
        var handle = new TweenHandle(tween);
        if (!target.Exists() || target.PendingDestroy || (tween.Delay <= 0 && !tween.Begin(this)))
        {
            Recycle(tween);
            return handle;
        }
        _tweens.Add(tween);
        return handle;
    }

    private void Recycle(Tween tween)
    {
        tween.Removed = true;
        tween.Retire();
        _free.Push(tween);
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Removed)
                Recycle(t);
            else
                _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal void StopOn(GameObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target)
                t.Removed = true;
        }
        if (!_stepping)
            Compact();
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
        Compact();
    }

    internal void Clear() => _tweens.Clear();

    /// <summary>Steps the tweens alone, for measuring the facility's own cost.</summary>
    internal void StepForBenchmark(float deltaSeconds) => Step(deltaSeconds);
}
