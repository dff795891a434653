using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// One running animation of one property of one object, kept by value in its runner's record blocks at an index
/// that stays its own while it runs. It belongs to its object: it ends when the object is destroyed or its scene is
/// replaced, or when the object's tweens are stopped. The runner reuses finished records, so code outside keeps a
/// <see cref="TweenHandle"/>, which knows when its tween is over.
/// </summary>
/// <remarks>
/// A record holds no object of its own, so starting a tween leaves nothing small on the heap for a collection to
/// copy: the blocks are large-object arrays, which collections leave where they are.
/// </remarks>
internal struct TweenRecord
{
    internal const double EndTolerance = Timing.FrameClock.Epsilon;

    /// <summary>Counts the lives of this record; a handle from an earlier life sees its tween as removed.</summary>
    public int Generation;

    /// <summary>Tells this life of the record from every other tween, for as long as the engine runs.</summary>
    public long Serial;

    public GameObject Target;
    public TweenArgs Args;

    /// <summary>Seconds per cycle; derived from the speed when the tween begins, if a speed was given.</summary>
    public float Duration;

    public float Speed;
    public float Delay;
    public string? OnComplete;
    public GameObject? OnCompleteTarget;

    /// <summary>The typed completion (<see cref="TweenHandle.Then"/>, or given in the settings), called at the end of every cycle.</summary>
    public Action? Then;

    public bool IsLocal;

    /// <summary>Values read when the tween began (after its first delay), and the target worked out then.</summary>
    public Vector3 StartValue;

    public Vector3 EndValue;
    public bool Begun;
    public bool Removed;

    /// <summary>Completed cycles (legs, for ping-pong).</summary>
    public int Cycles;

    public double DelayLeft;

    /// <summary>The frame the tween was asked for in, and how much of that frame it still has to run.</summary>
    public long RequestFrame;

    public double FirstStepSeconds;
    public double Elapsed;

    /// <summary>Where the runner keeps this tween's stepping values (-1 when it holds none).</summary>
    public int Slot;

    /// <summary>The target's tweens, in start order, by record index (-1 ends the list; see <see cref="GameObject.FirstTween"/>).</summary>
    public int PrevOnTarget;

    public int NextOnTarget;
    public bool OnTargetList;

    // Kept small, as every running tween has a record: the kind, ease and loop as bytes, the stepping flags in one.
    private byte _kind, _ease, _loop, _flags;
    private Quaternion _startRotation;

    private const byte BackwardsBit = 1, Mask0Bit = 2, Mask1Bit = 4, Mask2Bit = 8, WholeMaskBits = Mask0Bit | Mask1Bit | Mask2Bit;

    public TweenKind Kind
    {
        readonly get => (TweenKind)_kind;
        private set => _kind = (byte)value;
    }

    public EaseType Ease
    {
        readonly get => (EaseType)_ease;
        private set => _ease = (byte)value;
    }

    public LoopType Loop
    {
        readonly get => (LoopType)_loop;
        private set => _loop = (byte)value;
    }

    private readonly bool Backwards => (_flags & BackwardsBit) != 0;

    private readonly bool Mask0 => (_flags & Mask0Bit) != 0;

    private readonly bool Mask1 => (_flags & Mask1Bit) != 0;

    private readonly bool Mask2 => (_flags & Mask2Bit) != 0;

    public readonly TweenInfo Info => new(Serial, Kind, Target, Duration, StartValue, EndValue, Ease, Loop, Begun, Cycles, Speed, Delay, OnComplete ?? Then?.Method.Name, OnCompleteTarget);

    /// <summary>Makes the record a new tween; its generation is kept, so handles of its earlier lives stay ended.</summary>
    public void Reset(TweenKind kind, GameObject target, TweenArgs args, long serial)
    {
        int generation = Generation;
        this = default;
        Generation = generation;
        Serial = serial;
        Kind = kind;
        Target = target;
        Args = args;
        Slot = PrevOnTarget = NextOnTarget = -1;
        _flags = WholeMaskBits;
        _startRotation = Quaternion.Identity;
        var speed = args.Float("speed");
        Speed = speed ?? float.NaN;
        Duration = speed is null ? args.Float("time") ?? 1f : 0f;
        Delay = Math.Max(0, args.Float("delay") ?? 0f);
        Ease = kind == TweenKind.PunchScale ? EaseType.punch : ParseEase(args.Raw("easetype"));
        Loop = ParseLoop(args.Raw("looptype"));
        OnComplete = args.Text("oncomplete");
        Then = args.Raw("oncomplete") as Action;
        OnCompleteTarget = args.Object("oncompletetarget");
        IsLocal = args.Flag("islocal") ?? false;
        DelayLeft = Delay;
    }

    /// <summary>Ends this life of the record: handles of it now report it removed, and what it held can be collected.</summary>
    public void Retire()
    {
        Generation++;
        Removed = true;
        Slot = -1;
        Target = null!;
        Args = null!;
        OnComplete = null;
        OnCompleteTarget = null;
        Then = null;
    }

    /// <summary>Copies what stepping within a cycle needs into the runner's slot for this tween, in the given frame.</summary>
    public readonly void Store(ref TweenSlot s, int index, long frame)
    {
        s.Record = index;
        s.Transform = Target.Transform;
        s.Start = StartValue;
        s.End = EndValue;
        s.Elapsed = Elapsed;
        s.DelayLeft = DelayLeft;
        s.Duration = Duration;
        s.Ease = (byte)Ease;
        s.SetFlags(Removed, Backwards, Mask0, Mask1, Mask2);
        if (Kind == TweenKind.ShakeRotation)
        {
            // A shake starts every step from the turn it began with, and reads no start value.
            s.Start = new Vector3(_startRotation.X, _startRotation.Y, _startRotation.Z);
            s.StartW = _startRotation.W;
        }
        s.Mode = RequestFrame == frame ? TweenSlot.Fresh : Removed || !Begun ? TweenSlot.SlowPath : Kind switch
        {
            TweenKind.MoveTo => IsLocal ? TweenSlot.LocalPosition : TweenSlot.Position,
            TweenKind.MoveBy => TweenSlot.Position,
            TweenKind.ScaleTo => TweenSlot.LocalScale,
            TweenKind.RotateTo => IsLocal ? TweenSlot.LocalRotation : TweenSlot.Rotation,
            TweenKind.PunchScale => TweenSlot.Punch,
            TweenKind.ShakeRotation => IsLocal ? TweenSlot.LocalShake : TweenSlot.Shake,
            _ => TweenSlot.SlowPath,
        };
    }

    private static EaseType ParseEase(object? value) => value switch
    {
        EaseType e => e,
        string s when Enum.TryParse<EaseType>(s, ignoreCase: true, out var e) => e,
        _ => EaseType.easeOutExpo,
    };

    private static LoopType ParseLoop(object? value) => value switch
    {
        LoopType l => l,
        string s when Enum.TryParse<LoopType>(s, ignoreCase: true, out var l) => l,
        _ => LoopType.none,
    };

    /// <summary>Reads the start values and works out the target and duration; false when the conflict rule drops it.</summary>
    public bool Begin(TweenRunner runner, int index)
    {
        if (!runner.ResolveConflicts(index))
        {
            Removed = true;
            return false;
        }
        Begun = true;
        var t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveTo:
                StartValue = IsLocal ? t.LocalPosition : t.Position;
                EndValue = AxisTarget("position", StartValue);
                break;
            case TweenKind.MoveBy:
                StartValue = t.Position;
                var amount = Args.Vector("amount") ?? new Vector3(Args.Float("x") ?? 0, Args.Float("y") ?? 0, Args.Float("z") ?? 0);
                EndValue = StartValue + Vector3.Transform(amount, t.Rotation);
                break;
            case TweenKind.ScaleTo:
                StartValue = t.LocalScale;
                EndValue = AxisTarget("scale", StartValue);
                break;
            case TweenKind.RotateTo:
                StartValue = IsLocal ? t.LocalEulerAngles : t.EulerAngles;
                var target = AxisTarget("rotation", StartValue);
                EndValue = new Vector3(TowardStart(StartValue.X, target.X), TowardStart(StartValue.Y, target.Y), TowardStart(StartValue.Z, target.Z));
                break;
            case TweenKind.PunchScale:
                StartValue = t.LocalScale;
                EndValue = Args.Vector("amount") ?? new Vector3(Args.Float("x") ?? 0, Args.Float("y") ?? 0, Args.Float("z") ?? 0);
                break;
            case TweenKind.ShakeRotation:
                _startRotation = IsLocal ? t.LocalRotation : t.Rotation;
                EndValue = Args.Vector("amount") ?? new Vector3(Args.Float("x") ?? 0, Args.Float("y") ?? 0, Args.Float("z") ?? 0);
                break;
        }
        if (!float.IsNaN(Speed) && Kind is TweenKind.MoveTo or TweenKind.MoveBy or TweenKind.ScaleTo or TweenKind.RotateTo)
            Duration = Speed > 0 ? Vector3.Distance(StartValue, EndValue) / Speed : 0f;
        return true;
    }

    // Each angle target is brought toward the start once: below -180 difference add 360, above +180 subtract 360.
    private static float TowardStart(float start, float target)
    {
        float diff = target - start;
        if (diff < -180f)
            return target + 360f;
        if (diff > 180f)
            return target - 360f;
        return target;
    }

    private Vector3 AxisTarget(string vectorName, Vector3 start)
    {
        if (Args.Vector(vectorName) is { } whole)
            return whole;
        float? x = Args.Float("x"), y = Args.Float("y"), z = Args.Float("z");
        _flags = (byte)((_flags & ~WholeMaskBits) | (x.HasValue ? Mask0Bit : 0) | (y.HasValue ? Mask1Bit : 0) | (z.HasValue ? Mask2Bit : 0));
        return new Vector3(x ?? start.X, y ?? start.Y, z ?? start.Z);
    }

    /// <summary>Advances by one frame; returns false once the tween is finished or removed.</summary>
    public bool Step(TweenRunner runner, int index, double dt)
    {
        double remaining = dt;
        for (int guard = 0; guard < 8; guard++)
        {
            // A destroyed object's tweens are stopped by the engine as it goes, so only the flag needs a look.
            if (Removed)
                return false;
            if (DelayLeft > 0)
            {
                if (remaining < DelayLeft - EndTolerance)
                {
                    DelayLeft -= remaining;
                    return true;
                }
                remaining = Math.Max(0, remaining - DelayLeft);
                DelayLeft = 0;
                if (!Begun)
                {
                    if (!Begin(runner, index))
                        return false;
                }
                else if (Loop == LoopType.loop)
                {
                    Apply(0);
                }
            }
            Elapsed += remaining;
            if (Elapsed < Duration - EndTolerance)
            {
                Apply((float)(Elapsed / Duration));
                return true;
            }
            double leftover = Duration > 0 ? Math.Max(0, Elapsed - Duration) : 0;
            FinishCycle(runner, leftover);
            if (Removed || Loop == LoopType.none)
                return false;
            Elapsed = 0;
            DelayLeft = Delay;
            if (Delay <= 0 && Loop == LoopType.loop)
                Apply(0);
            // Carry a real overshoot into the next cycle so loops don't drift; rounding noise is dropped.
            if (leftover < 1e-5 || Duration <= 0)
                return true;
            remaining = leftover;
        }
        return true;
    }

    private void FinishCycle(TweenRunner runner, double leftover)
    {
        Apply(1);
        Cycles++;
        if (Loop == LoopType.pingPong)
            _flags ^= BackwardsBit;
        if (Loop == LoopType.none)
            Removed = true;
        if (OnComplete is { Length: > 0 } method)
            runner.Complete(OnCompleteTarget ?? Target, method, leftover);
        if (Then is { } then)
            runner.Complete(Target, then, leftover);
    }

    private readonly void Apply(float p)
    {
        var t = Target.Transform;
        float legP = Backwards ? 1f - p : p;
        bool whole = (_flags & WholeMaskBits) == WholeMaskBits;
        switch (Kind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveBy:
                bool local = IsLocal && Kind == TweenKind.MoveTo;
                var pos = Evaluate(legP, whole ? default : (local ? t.LocalPosition : t.Position));
                if (local)
                    t.LocalPosition = pos;
                else
                    t.Position = pos;
                break;
            case TweenKind.ScaleTo:
                t.LocalScale = Evaluate(legP, whole ? default : t.LocalScale);
                break;
            case TweenKind.RotateTo:
                // Axes the request did not name stay at the angles they had when the tween began.
                var current = StartValue;
                t.SetEulerAngles(Evaluate(legP, current), IsLocal);
                break;
            case TweenKind.PunchScale:
                float k = p >= 1 ? 0 : Easing.Punch(p);
                t.LocalScale = StartValue + EndValue * k;
                break;
            case TweenKind.ShakeRotation:
                if (IsLocal)
                    t.LocalRotation = _startRotation;
                else
                    t.Rotation = _startRotation;
                if (p < 1)
                {
                    var random = Target.Scene.Random;
                    var a = EndValue * (1f - p);
                    t.Rotate(new Vector3(random.Range(-a.X, a.X), random.Range(-a.Y, a.Y), random.Range(-a.Z, a.Z)), Space.Self);
                }
                break;
        }
    }

    private readonly Vector3 Evaluate(float p, Vector3 current)
    {
        if (p >= 1)
            return Mask(EndValue, current);
        if (p <= 0)
            return Mask(StartValue, current);
        // Every easing equation is b + c * shape(t / d), so one evaluation serves all three axes.
        float k = Easing.Ease(Ease, p, 0f, 1f, 1f);
        return Mask(StartValue + (EndValue - StartValue) * k, current);
    }

    // Axes the request did not name keep whatever value they have now.
    private readonly Vector3 Mask(Vector3 value, Vector3 current) =>
        new(Mask0 ? value.X : current.X, Mask1 ? value.Y : current.Y, Mask2 ? value.Z : current.Z);

    public override readonly string ToString() => Target is null ? "ended tween" : $"{Kind} on \"{Target.Name}\"";
}
