using System.Numerics;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// The tweening facility of one engine: starts tweens on objects, steps them once per frame by the frame's
/// game time, and calls their completion method by name at the end of every cycle.
/// </summary>
/// <remarks>
/// What a step needs is kept in an array of structs, in start order (<see cref="TweenSlot"/>): a tween in the
/// middle of a cycle is moved from there alone, without reaching its <see cref="Tween"/> object. Each object keeps
/// a list of its own tweens, so the conflict rule and stopping look at that object's tweens only.
/// </remarks>
public sealed class TweenRunner
{
    private const int FreeBlock = 64;
    private readonly Timing.FrameClock _clock;
    private readonly Messaging.MessageDispatcher _messages;
    private TweenSlot[] _slots = new TweenSlot[64];
    private int _count;
    private readonly Stack<Tween> _free = new();
    private readonly List<(GameObject Target, string Method, double Leftover)> _completions = new();
    private long _serial;
    private bool _stepping;
    private bool _hasRemoved;
    private double _completionLeftover;

    internal TweenRunner(Timing.FrameClock clock, Messaging.MessageDispatcher messages)
    {
        _clock = clock;
        _messages = messages;
    }

    /// <summary>How many tweens are running (begun or waiting for their delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (!_slots[i].Removed)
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
        for (var t = target.FirstTween; t is not null; t = t.NextOnTarget)
        {
            if (!t.Removed)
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
        // Finished tweens are reused so that endless loops of tweens allocate nothing once warm. New ones are made
        // in blocks, so they lie together in memory rather than between the objects they move.
        if (_free.Count == 0)
        {
            for (int i = 0; i < FreeBlock; i++)
                _free.Push(new Tween());
        }
        var tween = _free.Pop();
        tween.Reset(kind, target, args, ++_serial);
        tween.RequestFrame = _clock.FrameCount;
        tween.FirstStepSeconds = _stepping ? _completionLeftover : 0;
        var handle = new TweenHandle(tween);
        if (!target.Exists() || target.PendingDestroy || (tween.Delay <= 0 && !tween.Begin(this)))
        {
            Recycle(tween);
            return handle;
        }
        if (_count == _slots.Length)
            Array.Resize(ref _slots, _count * 2);
        tween.Slot = _count;
        tween.Store(ref _slots[_count]);
        _count++;
        target.AddTween(tween);
        return handle;
    }

    private void Recycle(Tween tween)
    {
        tween.Removed = true;
        tween.Slot = -1;
        tween.Target.RemoveTween(tween);
        tween.Retire();
        _free.Push(tween);
    }

    private void MarkRemoved(Tween tween)
    {
        tween.Removed = true;
        if (tween.Slot >= 0)
            _slots[tween.Slot].Removed = true;
        _hasRemoved = true;
    }

    // Keeps the running tweens in start order, and hands the finished ones back for reuse.
    private void Compact()
    {
        if (!_hasRemoved)
            return;
        _hasRemoved = false;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var t = _slots[i].Tween;
            if (_slots[i].Removed)
            {
                Recycle(t);
                continue;
            }
            if (kept != i)
            {
                _slots[kept] = _slots[i];
                t.Slot = kept;
            }
            kept++;
        }
        Array.Clear(_slots, kept, _count - kept);
        _count = kept;
    }

    internal void StopOn(GameObject target)
    {
        for (var t = target.FirstTween; t is not null; t = t.NextOnTarget)
            MarkRemoved(t);
        if (!_stepping)
            Compact();
    }

    /// <summary>
    /// Applies the conflict rule for a tween that begins: a running tween of the same kind on the same object is
    /// removed if any parameter differs; if all are equal, the new one is dropped instead.
    /// </summary>
    internal bool ResolveConflicts(Tween beginning)
    {
        var target = beginning.Target;
        for (var t = target.FirstTween; t is not null; t = t.NextOnTarget)
        {
            if (t != beginning && !t.Removed && t.Begun && t.Kind == beginning.Kind && t.Args.SameAs(beginning.Args))
                return false;
        }
        for (var t = target.FirstTween; t is not null; t = t.NextOnTarget)
        {
            if (t != beginning && !t.Removed && t.Begun && t.Kind == beginning.Kind)
                MarkRemoved(t);
        }
        return true;
    }

    // Completion calls wait until every tween due in this frame has taken its step, so a call that stops or
    // replaces other tweens never cuts short one that was due to arrive in the same frame.
    internal void Complete(Tween tween, string method, double leftover) =>
        _completions.Add((tween.OnCompleteTarget ?? tween.Target, method, leftover));

    internal void Step(in Timing.FrameTime time)
    {
        float deltaSeconds = time.Delta;
        _stepping = true;
        try
        {
            long frame = time.FrameCount;
            int from = 0;
            // A completion call may start new tweens; they go on with the time the finished one ran past its end,
            // so they take their first step in a further pass of this frame, and may complete in it too.
            for (int pass = 0; pass < 16; pass++)
            {
                int to = _count;
                for (int i = from; i < to; i++)
                {
                    ref var s = ref _slots[i];
                    if (s.Removed)
                        continue;
                    // Waiting out a delay, or in the middle of a cycle (one ease and one write): from the slot alone.
                    if (s.RequestFrame != frame)
                    {
                        if (s.DelayLeft > 0)
                        {
                            if (deltaSeconds < s.DelayLeft - Tween.EndTolerance)
                            {
                                s.DelayLeft -= deltaSeconds;
                                continue;
                            }
                        }
                        else if (s.Mode != TweenSlot.SlowPath)
                        {
                            double elapsed = s.Elapsed + deltaSeconds;
                            if (elapsed < s.Duration - Tween.EndTolerance)
                            {
                                s.Elapsed = elapsed;
                                ApplyInCycle(ref s, (float)(elapsed / s.Duration));
                                continue;
                            }
                        }
                    }
                    StepWhole(i, frame, deltaSeconds);
                }
                if (_completions.Count == 0)
                    break;
                for (int i = 0; i < _completions.Count; i++)
                {
                    var (target, method, leftover) = _completions[i];
                    _completionLeftover = leftover;
                    _messages.Send(target, method, requireReceiver: false);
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

    // A step with a delay, a beginning, a cycle's end or a kind the slot does not move: the tween takes it itself.
    private void StepWhole(int i, long frame, float deltaSeconds)
    {
        var t = _slots[i].Tween;
        t.Elapsed = _slots[i].Elapsed;
        t.DelayLeft = _slots[i].DelayLeft;
        double dt = t.RequestFrame == frame ? t.FirstStepSeconds : deltaSeconds;
        if (!t.Step(this, dt))
            t.Removed = true;
        if (t.Removed)
            _hasRemoved = true;
        t.Store(ref _slots[i]);
    }

    // The same as the tween's own step within a cycle (Tween.Apply), for the kinds the slot moves.
    private static void ApplyInCycle(ref TweenSlot s, float p)
    {
        float leg = s.Backwards ? 1f - p : p;
        Vector3 value;
        if (leg >= 1)
            value = s.End;
        else if (leg <= 0)
            value = s.Start;
        else
            value = s.Start + (s.End - s.Start) * Easing.Ease(s.Ease, leg, 0f, 1f, 1f);
        var t = s.Transform;
        switch (s.Mode)
        {
            case TweenSlot.Position:
                t.Position = s.WholeMask ? value : s.Masked(value, t.Position);
                break;
            case TweenSlot.LocalPosition:
                t.LocalPosition = s.WholeMask ? value : s.Masked(value, t.LocalPosition);
                break;
            case TweenSlot.LocalScale:
                t.LocalScale = s.WholeMask ? value : s.Masked(value, t.LocalScale);
                break;
            case TweenSlot.Rotation:
                t.SetEulerAngles(s.Masked(value, s.Start), local: false);
                break;
            case TweenSlot.LocalRotation:
                t.SetEulerAngles(s.Masked(value, s.Start), local: true);
                break;
        }
    }

    internal void Clear()
    {
        for (int i = 0; i < _count; i++)
            Recycle(_slots[i].Tween);
        Array.Clear(_slots, 0, _count);
        _count = 0;
    }

    /// <summary>Steps the tweens alone, for measuring the facility's own cost.</summary>
    internal void StepForBenchmark(float deltaSeconds) =>
        Step(new Timing.FrameTime(deltaSeconds, _clock.Time, _clock.FrameCount));
}

/// <summary>
/// What stepping one running tween needs, kept together in the runner's array: the tween's own values are the
/// truth between steps, copied in here whenever the tween takes a step itself.
/// </summary>
internal struct TweenSlot
{
    public const byte SlowPath = 0, Position = 1, LocalPosition = 2, LocalScale = 3, Rotation = 4, LocalRotation = 5;

    public Tween Tween;
    public Transform Transform;
    public Vector3 Start;
    public Vector3 End;
    public double Elapsed;
    public double DelayLeft;
    public long RequestFrame;
    public float Duration;
    public EaseType Ease;

    /// <summary>Which value a step within a cycle writes; <see cref="SlowPath"/> when the tween steps itself (not begun, or a kind stepped whole).</summary>
    public byte Mode;
    public bool Removed;
    public bool Backwards;
    public bool Mask0, Mask1, Mask2;

    public readonly bool WholeMask => Mask0 && Mask1 && Mask2;

    // Axes the request did not name keep the value given.
    public readonly Vector3 Masked(Vector3 value, Vector3 current) =>
        new(Mask0 ? value.X : current.X, Mask1 ? value.Y : current.Y, Mask2 ? value.Z : current.Z);
}
