using System.Diagnostics;
using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Benchmarks;

/// <summary>
/// Tweens that move, of mixed kinds, eases and loop types, stepped through the engine's frame, each count beside a
/// bare loop over an array of structs that does the same work (the same easing calls, the same writes into the
/// same kind of transforms) in the same run; and the cost of starting a tween with thousands already running.
/// </summary>
internal static class TweenBenchmark
{
    private static readonly EaseType[] Eases = [EaseType.linear, EaseType.easeOutSine, EaseType.easeInOutExpo, EaseType.easeOutExpo, EaseType.easeInElastic, EaseType.easeOutElastic, EaseType.easeOutBounce];
    private static readonly int[] Counts = [1_000, 10_000, 100_000];
    private const int Rounds = 30;
    private const int FramesPerRound = 20;
    private const int Frames = Rounds * FramesPerRound;
    private const float Dt = 1f / 60f;

    public static void Run(Report report)
    {
        report.Line("## Tweens");
        report.Line();
        report.Line("Each tween count is stepped through `Engine.Step` (a sixth each of every kind the game uses: MoveTo ping-pong, ScaleTo");
        report.Line("loop, RotateTo by speed ping-pong, MoveBy with a delay ping-pong, PunchScale loop and ShakeRotation loop, over 7 eases");
        report.Line($"and {Paces} durations, so that cycles end on different frames), beside a bare loop written here over an array of");
        report.Line("structs: the same easing calls, loop turns and delays, the same writes into the transforms of an identical set of");
        report.Line($"objects. Once the JIT has settled the two take turns, {Rounds} rounds of {FramesPerRound} frames each, each going first in every other");
        report.Line("round (so that other load on the machine falls on both alike); each figure is the median round. \"values changed\" counts, over those frames, the objects");
        report.Line($"whose position, scale or rotation differed from the frame before, of every {Sample}th object (the proof that the tweens");
        report.Line($"move: at most {Frames} × N / {Sample}).");
        report.Line();
        var rows = new List<(int N, double Engine, double Bare, long Changed, long BareChanged)>();
        foreach (int n in Counts)
            rows.Add(Stepping(n));
        report.TableHeader();
        foreach (var r in rows)
        {
            report.CheckRatio($"step {r.N:N0} tweens through the frame, per tween per frame", r.Engine, "ns", r.Bare, 1.5);
            report.Check($"step {r.N:N0} tweens: values changed in the {Frames} measured frames (every {Sample}th object)", r.Changed, "", double.PositiveInfinity, r.BareChanged);
        }
        var t10 = rows.First(r => r.N == 10_000);
        var t100 = rows.First(r => r.N == 100_000);
        report.CheckRatio("time(100,000 tweens) / time(10,000 tweens), a frame", t100.Engine * 10 / t10.Engine, "", t100.Bare * 10 / t10.Bare, 1.15);
        report.Line();
        report.Line("Baseline of the ratio: the bare loop's own ratio, measured in the same run. Starting tweens: N starts, each on an");
        report.Line("object of its own, on an engine that already runs N tweens (stepped a frame, so they have begun), as a game's starts");
        report.Line("come with others running; the objects and arguments are made beforehand, then collected, and the processor's caches");
        report.Line($"are emptied by reading {FlushMiB} MiB before the starts are timed, so that both counts start from memory alike (the 10,000");
        report.Line("objects made just before would otherwise still lie in the cache, the 100,000 not: the ratio would be the cache's size,");
        report.Line("not the starts'). The runner's storage for the new tweens grows as they start, and is in the figures. Each figure is the median");
        report.Line($"of {StartRuns} runs, each on an engine of its own, the counts taking turns; the ratio's spread is that of the runs' own");
        report.Line("ratios (run i of the one count over run i of the other). Baseline: a bare loop over an identical set of objects and arguments, made the same");
        report.Line("way, that reads what a start reads (its arguments, the object and its position) and writes a record of it into an");
        report.Line("array made beforehand: the floor of a start, and what the memory system alone makes of 10 times as many. The bytes a");
        report.Line("start allocates are its share of the runner's blocks (its record and its stepping slot, in large-object arrays that a");
        report.Line("collection never moves); they come from fresh memory, whose pages are faulted in at their first write, at both counts.");
        report.Line();
        report.TableHeader();
        var (s10, s100, spread) = Starts();
        report.Check("start 10,000 tweens, 10,000 running", s10.Engine, "ms", double.PositiveInfinity, s10.Bare);
        report.Check("start 100,000 tweens, 100,000 running", s100.Engine, "ms", 100, s100.Bare);
        report.Check($"time(100,000 starts) / time(10,000 starts), each with as many running (the runs' ratios: {spread})", s100.Engine / s10.Engine, "", 12, s100.Bare / s10.Bare);
        report.Check("start 100,000 tweens: bytes allocated per start", s100.BytesPerStart, "B", double.PositiveInfinity);
        long allocated = AllocatedOver3600(2_000);
        long allocatedEmpty = AllocatedOver3600(0);
        report.Check("bytes allocated in 3,600 frames with 2,000 tweens (total)", allocated, "B", 0, allocatedEmpty);
        report.Line();
    }

    // The tweens' arguments are made in both variants, so the objects lie in memory the same way in both; the
    // engine's own memory for each tween is what differs.
    private static Engine Populate(int count, bool tweens, out Transform[] transforms, out BareTween[] bare, out TweenArgs[] args)
    {
        var engine = BenchGame.Empty();
        transforms = new Transform[count];
        bare = new BareTween[count];
        args = new TweenArgs[count];
        for (int i = 0; i < count; i++)
        {
            var obj = engine.CreateObject("o" + i);
            var t = obj.Transform;
            transforms[i] = t;
            t.Position = new Vector3(i % 100 * 0.1f, i / 100 * 0.1f, 0);
            var ease = Eases[i % Eases.Length];
            // Durations of 0.7 to 1.3 times the kind's own, so that cycle ends fall on different frames.
            float pace = 0.7f + 0.15f * (i % Paces);
            ref var b = ref bare[i];
            b.Target = t;
            b.Ease = ease;
            b.Kind = (byte)(i % Kinds);
            switch (i % Kinds)
            {
                case 0:
                    args[i] = new TweenArgs("x", 5f, "y", 2f, "time", 3f * pace, "easetype", ease, "looptype", LoopType.pingPong);
                    if (tweens)
                        obj.MoveTo(args[i]);
                    b.Start = t.Position;
                    b.End = new Vector3(5f, 2f, t.Position.Z);
                    b.Duration = 3f * pace;
                    b.PingPong = true;
                    break;
                case 1:
                    args[i] = new TweenArgs("x", 1.1f, "y", 1.1f, "time", 0.5f * pace, "easetype", ease, "looptype", LoopType.loop);
                    if (tweens)
                        obj.ScaleTo(args[i]);
                    b.Start = t.LocalScale;
                    b.End = new Vector3(1.1f, 1.1f, t.LocalScale.Z);
                    b.Duration = 0.5f * pace;
                    break;
                case 2:
                    args[i] = new TweenArgs("z", -15f, "speed", 20f / pace, "easetype", ease, "looptype", LoopType.pingPong);
                    if (tweens)
                        obj.RotateTo(args[i]);
                    b.Start = Vector3.Zero;
                    b.End = new Vector3(0, 0, -15f);
                    b.Duration = 15f / (20f / pace);
                    b.PingPong = true;
                    break;
                case 3:
                    args[i] = new TweenArgs("amount", new Vector3(1, 0, 0), "time", pace, "delay", 0.1, "easetype", ease, "looptype", "pingPong");
                    if (tweens)
                        obj.MoveBy(args[i]);
                    b.Start = t.Position;
                    b.End = t.Position + Vector3.UnitX;
                    b.Duration = pace;
                    b.Delay = 0.1f;
                    b.DelayLeft = 0.1f;
                    b.PingPong = true;
                    break;
                case 4:
                    // As the punch effect asks for it.
                    args[i] = new TweenArgs("amount", new Vector3(0.2f, 0.2f, 0), "time", 0.6f * pace, "looptype", LoopType.loop);
                    if (tweens)
                        obj.PunchScale(args[i]);
                    b.Start = t.LocalScale;
                    b.End = new Vector3(0.2f, 0.2f, 0);
                    b.Duration = 0.6f * pace;
                    break;
                default:
                    // As the story's car shakes.
                    args[i] = new TweenArgs("amount", new Vector3(0, 0, 10f), "time", 0.4f * pace, "looptype", LoopType.loop);
                    if (tweens)
                        obj.ShakeRotation(args[i]);
                    b.Turn = t.Rotation;
                    b.End = new Vector3(0, 0, 10f);
                    b.Duration = 0.4f * pace;
                    break;
            }
        }
        return engine;
    }

    // Nanoseconds per tween per frame through the engine and in the bare loop, and the values each changed in
    // the measured frames. The two take turns, a round of frames each, so that other load on the machine falls
    // on both alike; each figure is the median of the rounds.
    private static (int N, double Engine, double Bare, long Changed, long BareChanged) Stepping(int count)
    {
        var engine = Populate(count, tweens: true, out var transforms, out _, out var args);
        var bareEngine = Populate(count, tweens: false, out var bareTransforms, out var bare, out var bareArgs);
        // The bare loop runs beside an engine frame with nothing in it, so both figures hold the frame's own cost.
        void EngineFrame() => engine.Step(Dt);
        void BareFrame()
        {
            bareEngine.Step(Dt);
            BareStep(bare, Dt);
        }
        Settle.Run(EngineFrame, minFrames: 300);
        Settle.Run(BareFrame, minFrames: 300);
        var snapshot = new State[count];
        var bareSnapshot = new State[count];
        Snap(transforms, snapshot);
        Snap(bareTransforms, bareSnapshot);
        var engineRounds = new double[Rounds];
        var bareRounds = new double[Rounds];
        long changed = 0, bareChanged = 0;
        // Each goes first in every other round, so that neither always finds the caches as the other left them.
        for (int round = 0; round < Rounds; round++)
        {
            if (round % 2 == 1)
                bareRounds[round] = Round(BareFrame, bareTransforms, bareSnapshot, ref bareChanged) / count;
            engineRounds[round] = Round(EngineFrame, transforms, snapshot, ref changed) / count;
            if (round % 2 == 0)
                bareRounds[round] = Round(BareFrame, bareTransforms, bareSnapshot, ref bareChanged) / count;
        }
        GC.KeepAlive(args);
        GC.KeepAlive(bareArgs);
        Array.Sort(engineRounds);
        Array.Sort(bareRounds);
        return (count, engineRounds[Rounds / 2], bareRounds[Rounds / 2], changed, bareChanged);
    }

    // A round of frames: nanoseconds per frame, the frame alone timed; the values changed are counted between frames.
    private static double Round(Action frame, Transform[] transforms, State[] snapshot, ref long changed)
    {
        long ticks = 0;
        for (int f = 0; f < FramesPerRound; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            ticks += Stopwatch.GetTimestamp() - t0;
            changed += Snap(transforms, snapshot);
        }
        return ticks * 1e9 / Stopwatch.Frequency / FramesPerRound;
    }

    private struct State
    {
        public Vector3 Position, Scale;
        public Quaternion Rotation;
    }

    // Counts the objects whose transform changed since the last snapshot, and takes a new one: of every 17th
    // object (every kind in turn), so that reading them all between frames does not push the tweens' memory out
    // of the caches and leave the next frame cold (the larger counts would pay for that, the smaller ones not).
    private const int Sample = 17;

    private static long Snap(Transform[] transforms, State[] snapshot)
    {
        long changed = 0;
        for (int i = 0; i < transforms.Length; i += Sample)
        {
            var t = transforms[i];
            var now = new State { Position = t.LocalPosition, Scale = t.LocalScale, Rotation = t.LocalRotation };
            ref var was = ref snapshot[i];
            if (now.Position != was.Position || now.Scale != was.Scale || now.Rotation != was.Rotation)
                changed++;
            was = now;
        }
        return changed;
    }

    private const int Kinds = 6;
    private const int Paces = 5;

    private struct BareTween
    {
        public Transform Target;
        public Vector3 Start, End;
        public Quaternion Turn;
        public double Elapsed, DelayLeft;
        public float Duration, Delay;
        public EaseType Ease;
        public byte Kind;
        public bool PingPong, Backwards;
    }

    // The floor: what stepping these tweens takes written straight over an array of structs.
    private static void BareStep(BareTween[] tweens, float dt)
    {
        for (int i = 0; i < tweens.Length; i++)
        {
            ref var s = ref tweens[i];
            double remaining = dt;
            if (s.DelayLeft > 0)
            {
                if (remaining < s.DelayLeft)
                {
                    s.DelayLeft -= remaining;
                    continue;
                }
                remaining -= s.DelayLeft;
                s.DelayLeft = 0;
            }
            s.Elapsed += remaining;
            float p;
            if (s.Elapsed >= s.Duration)
            {
                p = 1f;
                s.Elapsed = 0;
                s.DelayLeft = s.Delay;
            }
            else
            {
                p = (float)(s.Elapsed / s.Duration);
            }
            var t = s.Target;
            if (s.Kind == 4)
            {
                t.LocalScale = s.Start + s.End * (p >= 1 ? 0 : Easing.Punch(p));
                continue;
            }
            if (s.Kind == 5)
            {
                t.Rotation = s.Turn;
                if (p < 1)
                {
                    var random = t.GameObject.Scene.Random;
                    var a = s.End * (1f - p);
                    t.Rotate(new Vector3(random.Range(-a.X, a.X), random.Range(-a.Y, a.Y), random.Range(-a.Z, a.Z)), Space.Self);
                }
                continue;
            }
            float leg = s.Backwards ? 1f - p : p;
            if (p >= 1f && s.PingPong)
                s.Backwards = !s.Backwards;
            float k = Easing.Ease(s.Ease, leg, 0f, 1f, 1f);
            var v = s.Start + (s.End - s.Start) * k;
            switch (s.Kind)
            {
                case 1:
                    t.LocalScale = v;
                    break;
                case 2:
                    t.EulerAngles = v;
                    break;
                default:
                    t.Position = v;
                    break;
            }
        }
    }

    private const int StartRuns = 15;

    // Milliseconds for 10,000 and 100,000 starts through the engine and in the bare loop, each with as many tweens
    // running (the median of the runs, the engine and the bare loop, the two counts taking turns), the bytes a
    // start allocated, and the spread of the runs' own ratios.
    private static ((double Engine, double Bare, double BytesPerStart) Small, (double Engine, double Bare, double BytesPerStart) Large, string Spread) Starts()
    {
        // The starts themselves warm the JIT: the same run, smaller, until nothing more is compiled.
        Settle.Run(() =>
        {
            StartOnce(2_000, out _);
            BareStartOnce(2_000);
        }, minFrames: 5, maxSeconds: 10);
        var small = new double[StartRuns];
        var large = new double[StartRuns];
        var bareSmall = new double[StartRuns];
        var bareLarge = new double[StartRuns];
        var ratios = new double[StartRuns];
        long smallBytes = 0, largeBytes = 0;
        for (int i = 0; i < StartRuns; i++)
        {
            small[i] = StartOnce(10_000, out smallBytes);
            bareSmall[i] = BareStartOnce(10_000);
            large[i] = StartOnce(100_000, out largeBytes);
            bareLarge[i] = BareStartOnce(100_000);
            ratios[i] = large[i] / small[i];
        }
        Array.Sort(ratios);
        string spread = $"{ratios[0]:0.0} to {ratios[^1]:0.0}, the middle half {ratios[StartRuns / 4]:0.0} to {ratios[StartRuns - 1 - StartRuns / 4]:0.0}";
        return ((Median(small), Median(bareSmall), smallBytes / 10_000.0), (Median(large), Median(bareLarge), largeBytes / 100_000.0), spread);
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    // Count starts on an engine already running as many tweens (the same kind, begun).
    private static double StartOnce(int count, out long allocated)
    {
        var engine = BenchGame.Empty();
        var running = new TweenArgs("x", 3f, "time", 1000f, "easetype", EaseType.linear);
        for (int i = 0; i < count; i++)
            engine.CreateObject("r" + i).MoveTo(running);
        engine.Step(Dt);
        var objects = new GameObject[count];
        var args = new TweenArgs[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = engine.CreateObject("s" + i);
            args[i] = new TweenArgs("x", 3f, "time", 2f, "easetype", Eases[i % Eases.Length]);
        }
        Settled();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
            engine.Tweens.MoveTo(objects[i], args[i]);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (engine.Tweens.Count != 2 * count)
            throw new InvalidOperationException($"{engine.Tweens.Count} tweens running of {count} started beside {count}");
        return ms;
    }

    private const int FlushMiB = 128;

    // Four times the last-level cache of the machines this runs on; written once, as memory never written reads as
    // one shared page of zeros and would fill no cache.
    private static long[]? _flush;

    private static long _flushSum;

    // What was made beforehand is collected now, so its collection is not counted in the starts; then the caches are
    // emptied (what the collection wrote is written back too), so that the starts find nothing of it in the cache
    // whether there are few or many, and pay for no write-back left over from it.
    private static void Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        if (_flush is null)
        {
            _flush = new long[FlushMiB * 1024 * 1024 / sizeof(long)];
            Array.Fill(_flush, 1);
        }
        long sum = 0;
        for (int i = 0; i < _flush.Length; i += 8)
            sum += _flush[i];
        _flushSum += sum;
    }

    private readonly record struct BareStart(Transform Target, Vector3 Start, float X, float Time, EaseType Ease);

    // The floor of a start: what it reads, written into a record in an array made beforehand.
    private static double BareStartOnce(int count)
    {
        var engine = BenchGame.Empty();
        // As many objects before them as the engine's running tweens are on, so that memory lies alike.
        for (int i = 0; i < count; i++)
            engine.CreateObject("r" + i);
        var objects = new GameObject[count];
        var args = new TweenArgs[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = engine.CreateObject("s" + i);
            args[i] = new TweenArgs("x", 3f, "time", 2f, "easetype", Eases[i % Eases.Length]);
        }
        var records = new BareStart[count];
        Settled();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            var target = objects[i];
            var a = args[i];
            if (!target.Exists() || target.PendingDestroy)
                continue;
            var t = target.Transform;
            records[i] = new BareStart(t, t.Position, a.Float("x") ?? 0f, a.Float("time") ?? 1f, a.Raw("easetype") is EaseType e ? e : EaseType.easeOutExpo);
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        int made = 0;
        foreach (var r in records)
        {
            if (r.Target is not null)
                made++;
        }
        if (made != count)
            throw new InvalidOperationException($"{made} records of {count} starts");
        return ms;
    }

    private static long AllocatedOver3600(int count)
    {
        var engine = Populate(count, tweens: true, out _, out _, out _);
        Settle.Run(() => engine.Step(Dt), minFrames: 600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3600; i++)
            engine.Step(Dt);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
