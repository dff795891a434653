using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// The tweening facility of one engine: starts tweens on objects, steps them once per frame by the frame's
/// game time, and calls their completion method by name at the end of every cycle.
/// </summary>
/// <remarks>
/// Each tween is a <see cref="TweenRecord"/>, kept by value at an index of its own for as long as it runs; a handle
/// names the index and the record's life. What a step needs is kept apart in arrays of structs, in start order
/// (<see cref="TweenSlot"/>, a cache line each): a tween in the middle of a cycle is moved from there alone,
/// without reaching its record. Both are blocks of a fixed size that are added as tweens start and never copied,
/// and a full block is a large-object array, which collections do not move: a start makes no object that a
/// collection has to copy, so it costs the same however many tweens run. Each object keeps a list of its own
/// tweens, so the conflict rule and stopping look at that object's tweens only.
/// </remarks>
public sealed class TweenRunner
{
    private readonly Timing.FrameClock _clock;
    private readonly Messaging.MessageDispatcher _messages;
    // Slot i is _blocks[i >> BlockBits][i & BlockMask], and record i is _records[i >> RecordBits][i & RecordMask].
    // The first block of each grows up to the full size (most engines run a few tweens); the further ones are made
    // full. A full block is above the large-object size (85,000 bytes): 2,048 slots of 64 bytes, 1,024 records.
    private const int BlockBits = 11;
    private const int BlockSize = 1 << BlockBits;
    private const int BlockMask = BlockSize - 1;
    private const int RecordBits = 10;
    private const int RecordBlockSize = 1 << RecordBits;
    private const int RecordMask = RecordBlockSize - 1;
    // How many slots ahead of the one stepped the next transform is asked for: about the memory's wait in steps.
    private const int PrefetchAhead = 16;
    private TweenSlot[][] _blocks = [new TweenSlot[16]];
    private int _count;
    private TweenRecord[][] _records = [new TweenRecord[16]];
    private int _recordCount;
    // Records of finished tweens, for reuse.
    private readonly Stack<int> _free = new();
    private readonly List<(GameObject Target, string? Method, Action? Then, double Leftover)> _completions = new();
    private readonly Scenes.FaultReport _fault;
    private readonly Scenes.CallFault _callFault;
    private long _serial;
    private bool _stepping;
    private bool _hasRemoved;
    private double _completionLeftover;

    internal TweenRunner(Timing.FrameClock clock, Messaging.MessageDispatcher messages, Scenes.FaultReport fault, Scenes.CallFault callFault)
    {
        _clock = clock;
        _messages = messages;
        _fault = fault;
        _callFault = callFault;
    }

    /// <summary>How many tweens are running (begun or waiting for their delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (!SlotAt(i).Removed)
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
        for (int i = target.FirstTween; i >= 0; i = RecordAt(i).NextOnTarget)
        {
            if (!RecordAt(i).Removed)
                list.Add(RecordAt(i).Info);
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
        // An object's list of its tweens names records of its own engine's runner, so its tweens run there.
        if (target.Scene.System<TweenRunner>() is var own && own != this)
            return own.Start(kind, target, args);
        if (args.Problems.Count > 0 || args.Text("oncomplete") is { Length: > 0 })
            CheckRequest(kind, target, args);
        // Finished tweens' records are reused so that endless loops of tweens allocate nothing once warm.
        int index = _free.Count > 0 ? _free.Pop() : NewRecord();
        ref var tween = ref RecordAt(index);
        tween.Reset(kind, target, args, ++_serial);
        tween.RequestFrame = _clock.FrameCount;
        tween.FirstStepSeconds = _stepping ? _completionLeftover : 0;
        var handle = new TweenHandle(this, index, tween.Generation, tween.Serial);
        if (!target.Exists() || target.PendingDestroy || (tween.Delay <= 0 && !tween.Begin(this, index)))
        {
            Recycle(index);
            return handle;
        }
        tween.Slot = _count;
        // Making the slot may grow the first slot block, never a record block, so the record is still where it was.
        tween.Store(ref NewSlot(), index, _clock.FrameCount);
        _count++;
        AddToTarget(index);
        return handle;
    }

    // A misspelt setting or a completion no component can take is reported where the tween is asked for; the
    // tween still runs with the settings it could use.
    private void CheckRequest(TweenKind kind, GameObject target, TweenArgs args)
    {
        for (int i = 0; i < args.Problems.Count; i++)
            _callFault(target, null, kind.ToString(), args.Problems[i]);
        if (args.Text("oncomplete") is not { Length: > 0 } method)
            return;
        var receiver = args.Object("oncompletetarget") ?? target;
        if (receiver.Exists() && !_messages.HasReceiver(receiver, method))
            _callFault(receiver, null, $"{kind} oncomplete {method}", _messages.Expected(receiver, method));
    }

    /// <summary>The typed completion of a running tween (see <see cref="TweenHandle.Then"/>).</summary>
    internal void SetThen(int index, int generation, Action then)
    {
        ref var tween = ref RecordAt(index);
        if (tween.Generation == generation && !tween.Removed)
            tween.Then = then;
    }

    private ref TweenSlot SlotAt(int i) => ref _blocks[i >> BlockBits][i & BlockMask];

    /// <summary>The record at an index; the reference holds until a record is added (the first block may grow).</summary>
    internal ref TweenRecord RecordAt(int i) => ref _records[i >> RecordBits][i & RecordMask];

    // A record after the last one, making room for it.
    private int NewRecord()
    {
        int index = _recordCount;
        Room(ref _records, index, RecordBits);
        _recordCount++;
        // Room to hand every record back: a tween that ends frees its record without allocating.
        _free.EnsureCapacity(_recordCount);
        return index;
    }

    // The object's list of its tweens, in start order.
    private void AddToTarget(int index)
    {
        ref var tween = ref RecordAt(index);
        var target = tween.Target;
        tween.PrevOnTarget = target.LastTween;
        tween.NextOnTarget = -1;
        if (target.LastTween < 0)
            target.FirstTween = index;
        else
            RecordAt(target.LastTween).NextOnTarget = index;
        target.LastTween = index;
        tween.OnTargetList = true;
    }

    private void RemoveFromTarget(int index)
    {
        ref var tween = ref RecordAt(index);
        if (!tween.OnTargetList)
            return;
        var target = tween.Target;
        if (tween.PrevOnTarget < 0)
            target.FirstTween = tween.NextOnTarget;
        else
            RecordAt(tween.PrevOnTarget).NextOnTarget = tween.NextOnTarget;
        if (tween.NextOnTarget < 0)
            target.LastTween = tween.PrevOnTarget;
        else
            RecordAt(tween.NextOnTarget).PrevOnTarget = tween.PrevOnTarget;
        tween.PrevOnTarget = tween.NextOnTarget = -1;
        tween.OnTargetList = false;
    }

    // The slot after the last one, making room for it.
    private ref TweenSlot NewSlot() => ref Room(ref _blocks, _count, BlockBits);

    // Room for item `index` in blocks of 1 << bits items: the list of blocks doubles when full, a new block is made
    // whole, and the first block, made small, doubles up to its whole size. Items already stored are never moved
    // once their block is whole.
    private static ref T Room<T>(ref T[][] blocks, int index, int bits)
    {
        int block = index >> bits;
        if (block == blocks.Length)
            Array.Resize(ref blocks, block * 2);
        ref var items = ref blocks[block];
        int at = index & ((1 << bits) - 1);
        if (items is null)
            items = new T[1 << bits];
        else if (at == items.Length)
            Array.Resize(ref items, items.Length * 2);
        return ref items[at];
    }

    private void Recycle(int index)
    {
        RemoveFromTarget(index);
        RecordAt(index).Retire();
        _free.Push(index);
    }

    private void MarkRemoved(int index)
    {
        ref var tween = ref RecordAt(index);
        tween.Removed = true;
        if (tween.Slot >= 0)
            SlotAt(tween.Slot).Removed = true;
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
            ref var slot = ref SlotAt(i);
            int t = slot.Record;
            if (slot.Removed)
            {
                Recycle(t);
                continue;
            }
            if (kept != i)
            {
                SlotAt(kept) = slot;
                RecordAt(t).Slot = kept;
            }
            kept++;
        }
        for (int i = kept; i < _count; i++)
            SlotAt(i) = default;
        _count = kept;
    }

    internal void StopOn(GameObject target)
    {
        for (int i = target.FirstTween; i >= 0; i = RecordAt(i).NextOnTarget)
            MarkRemoved(i);
        if (!_stepping)
            Compact();
    }

    /// <summary>
    /// Applies the conflict rule for a tween that begins: a running tween of the same kind on the same object is
    /// removed if any parameter differs; if all are equal, the new one is dropped instead.
    /// </summary>
    internal bool ResolveConflicts(int beginning)
    {
        ref var b = ref RecordAt(beginning);
        var target = b.Target;
        var kind = b.Kind;
        var args = b.Args;
        for (int i = target.FirstTween; i >= 0; i = RecordAt(i).NextOnTarget)
        {
            ref var t = ref RecordAt(i);
            if (i != beginning && !t.Removed && t.Begun && t.Kind == kind && t.Args.SameAs(args))
                return false;
        }
        for (int i = target.FirstTween; i >= 0; i = RecordAt(i).NextOnTarget)
        {
            ref var t = ref RecordAt(i);
            if (i != beginning && !t.Removed && t.Begun && t.Kind == kind)
                MarkRemoved(i);
        }
        return true;
    }

    // Completion calls wait until every tween due in this frame has taken its step, so a call that stops or
    // replaces other tweens never cuts short one that was due to arrive in the same frame.
    internal void Complete(GameObject receiver, string method, double leftover) =>
        _completions.Add((receiver, method, null, leftover));

    internal void Complete(GameObject target, Action then, double leftover) =>
        _completions.Add((target, null, then, leftover));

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
                for (int i = from; i < to;)
                {
                    // A block at a time, walked in order.
                    var slots = _blocks[i >> BlockBits];
                    int end = Math.Min(to, (i | BlockMask) + 1);
                    for (; i < end; i++)
                    {
                        if (i + PrefetchAhead < end)
                            CacheHints.Prefetch(slots[(i + PrefetchAhead) & BlockMask].Transform);
                        ref var s = ref slots[i & BlockMask];
                        if (s.Removed)
                            continue;
                        // Waiting out a delay, or in the middle of a cycle (one ease and one write): from the slot alone.
                        if (s.Mode != TweenSlot.Fresh)
                        {
                            if (s.DelayLeft > 0)
                            {
                                if (deltaSeconds < s.DelayLeft - TweenRecord.EndTolerance)
                                {
                                    s.DelayLeft -= deltaSeconds;
                                    continue;
                                }
                            }
                            else if (s.Mode != TweenSlot.SlowPath)
                            {
                                double elapsed = s.Elapsed + deltaSeconds;
                                if (elapsed < s.Duration - TweenRecord.EndTolerance)
                                {
                                    s.Elapsed = elapsed;
                                    ApplyInCycle(ref s, (float)(elapsed / s.Duration));
                                    continue;
                                }
                            }
                        }
                        StepWhole(ref s, frame, deltaSeconds);
                    }
                }
                if (_completions.Count == 0)
                    break;
                for (int i = 0; i < _completions.Count; i++)
                {
                    var (target, method, then, leftover) = _completions[i];
                    _completionLeftover = leftover;
                    if (method is not null)
                        _messages.Send(target, method, requireReceiver: false);
                    else if (then is not null)
                        CallThen(target, then);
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

    private void CallThen(GameObject target, Action then)
    {
        try
        {
            then();
        }
        catch (Exception e) when (then.Target is Scenes.Component component)
        {
            _fault(component, $"tween completion {then.Method.Name}", e);
        }
        catch (Exception e)
        {
            _callFault(target, null, $"tween completion {then.Method.Name}", $"{e.GetType().Name}: {e.Message}");
        }
    }

    // A step with a delay, a beginning or a cycle's end: the record takes it itself.
    // No record is added while it does (completion calls wait), so the reference to it holds.
    private void StepWhole(ref TweenSlot s, long frame, float deltaSeconds)
    {
        int index = s.Record;
        ref var t = ref RecordAt(index);
        t.Elapsed = s.Elapsed;
        t.DelayLeft = s.DelayLeft;
        double dt = t.RequestFrame == frame ? t.FirstStepSeconds : deltaSeconds;
        if (!t.Step(this, index, dt))
            t.Removed = true;
        if (t.Removed)
            _hasRemoved = true;
        t.Store(ref s, index, frame);
    }

    // The same as the record's own step within a cycle (TweenRecord.Apply), for every kind.
    private static void ApplyInCycle(ref TweenSlot s, float p)
    {
        switch (s.Mode)
        {
            case TweenSlot.Punch:
                // A punch goes out and back within each cycle, whatever way a ping-pong runs.
                s.Transform.LocalScale = s.Start + s.End * (p >= 1 ? 0 : Easing.Punch(p));
                return;
            case TweenSlot.Shake:
            case TweenSlot.LocalShake:
                Shake(ref s, p);
                return;
        }
        float leg = s.Backwards ? 1f - p : p;
        Vector3 value;
        if (leg >= 1)
            value = s.End;
        else if (leg <= 0)
            value = s.Start;
        else
            value = s.Start + (s.End - s.Start) * Easing.Ease((EaseType)s.Ease, leg, 0f, 1f, 1f);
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

    // From the turn it began with, turned by a random amount that dies away over the cycle.
    private static void Shake(ref TweenSlot s, float p)
    {
        var t = s.Transform;
        var start = new Quaternion(s.Start, s.StartW);
        if (s.Mode == TweenSlot.LocalShake)
            t.LocalRotation = start;
        else
            t.Rotation = start;
        if (p < 1)
        {
            var random = t.GameObject.Scene.Random;
            var a = s.End * (1f - p);
            t.Rotate(new Vector3(random.Range(-a.X, a.X), random.Range(-a.Y, a.Y), random.Range(-a.Z, a.Z)), Space.Self);
        }
    }

    internal void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            Recycle(SlotAt(i).Record);
            SlotAt(i) = default;
        }
        _count = 0;
    }

    /// <summary>Steps the tweens alone, for measuring the facility's own cost.</summary>
    internal void StepForBenchmark(float deltaSeconds) =>
        Step(new Timing.FrameTime(deltaSeconds, _clock.Time, _clock.FrameCount));
}

/// <summary>
/// What stepping one running tween needs, kept together in the runner's arrays (64 bytes, a cache line): the
/// tween's record is the truth between steps, copied in here whenever the record takes a step itself.
/// </summary>
internal struct TweenSlot
{
    /// <summary>
    /// Values of <see cref="Mode"/>: <see cref="SlowPath"/> when the tween steps itself (not begun, or ended), <see cref="Fresh"/> when it was asked for in the frame it was stored in (its first step takes what
    /// is left of that frame, so the tween takes it itself), otherwise the value a step within a cycle writes.
    /// </summary>
    public const byte SlowPath = 0, Position = 1, LocalPosition = 2, LocalScale = 3, Rotation = 4, LocalRotation = 5, Fresh = 6, Punch = 7, Shake = 8, LocalShake = 9;

    private const byte RemovedBit = 1, BackwardsBit = 2, Mask0Bit = 4, Mask1Bit = 8, Mask2Bit = 16, WholeMaskBits = Mask0Bit | Mask1Bit | Mask2Bit;

    public Transform Transform;
    public int Record;

    /// <summary>The value at the start of a leg; for a shake, the turn it began with, with <see cref="StartW"/>.</summary>
    public Vector3 Start;

    public float StartW;
    public Vector3 End;
    public double Elapsed;
    public double DelayLeft;
    public float Duration;
    public byte Ease;
    public byte Mode;
    private byte _flags;

    public bool Removed
    {
        readonly get => (_flags & RemovedBit) != 0;
        set => _flags = value ? (byte)(_flags | RemovedBit) : (byte)(_flags & ~RemovedBit);
    }

    public readonly bool Backwards => (_flags & BackwardsBit) != 0;

    public readonly bool WholeMask => (_flags & WholeMaskBits) == WholeMaskBits;

    public void SetFlags(bool removed, bool backwards, bool mask0, bool mask1, bool mask2) =>
        _flags = (byte)((removed ? RemovedBit : 0) | (backwards ? BackwardsBit : 0) | (mask0 ? Mask0Bit : 0) | (mask1 ? Mask1Bit : 0) | (mask2 ? Mask2Bit : 0));

    // Axes the request did not name keep the value given.
    public readonly Vector3 Masked(Vector3 value, Vector3 current) =>
        new((_flags & Mask0Bit) != 0 ? value.X : current.X, (_flags & Mask1Bit) != 0 ? value.Y : current.Y, (_flags & Mask2Bit) != 0 ? value.Z : current.Z);
}
