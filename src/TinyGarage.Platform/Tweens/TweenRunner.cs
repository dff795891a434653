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
    private readonly List<(GameObject Target, string Method, double Leftover)> _completions = new();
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

    // Completion calls wait until every tween due in this frame has taken its step, so a call that stops or
    // replaces other tweens never cuts short one that was due to arrive in the same frame.
    internal void Complete(Tween tween, string method, double leftover) =>
        _completions.Add((tween.OnCompleteTarget ?? tween.Target, method, leftover));

    internal void Step(float deltaSeconds)
    {
        _stepping = true;
        try
        {
            long frame = _engine.Clock.FrameCount;
            int from = 0;
            // A completion call may start new tweens; they go on with the time the finished one ran past its end,
            // so they take their first step in a further pass of this frame, and may complete in it too.
            for (int pass = 0; pass < 16; pass++)
            {
                int to = _tweens.Count;
                for (int i = from; i < to; i++)
                {
                    var t = _tweens[i];
                    if (t.Removed)
                        continue;
                    double dt = t.RequestFrame == frame ? t.FirstStepSeconds : deltaSeconds;
                    if (!t.Step(this, dt))
                        t.Removed = true;
                }
                if (_completions.Count == 0)
                    break;
                for (int i = 0; i < _completions.Count; i++)
                {
                    var (target, method, leftover) = _completions[i];
                    _completionLeftover = leftover;
                    _engine.Messages.Send(target, method, requireReceiver: false);
                }
                _completions.Clear();
                _completionLeftover = 0;
                from = to;
            }
        }
        finally
        {
            _stepping = false;
            _completions.Clear();
            _completionLeftover = 0;
        }
        Compact();
    }

    internal void Clear() => _tweens.Clear();

    /// <summary>Steps the tweens alone, for measuring the facility's own cost.</summary>
    internal void StepForBenchmark(float deltaSeconds) => Step(deltaSeconds);
}
