using System.Diagnostics;
using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Tests.Support;

namespace TinyGarage.Benchmarks;

/// <summary>
/// Every scene for 3,600 frames headless with its effects, tweens, particles and sequences running, each
/// beside an empty scene run the same way in the same process; and the workshop and the fire yard copied 10 and
/// 100 times over, beside the original.
/// </summary>
internal static class SceneBenchmark
{
    // 30 s: past the story's own timeline (its last one-off start is at 22 s).
    private const int WarmUpFrames = 1800;
    private const int Frames = 3600;
    private const int CopiesWarmUpFrames = 300;
    private const int CopiesRounds = 9;

    // Far enough apart that no copy reaches another: beyond the longest light's reach (90) and the widest ground (80).
    private const float CopySpacing = 200f;
    private const float Dt = 1f / 60f;

    public static void Run(Report report)
    {
        report.Line("## Scenes, headless, stepped and drawn");
        report.Line();
        report.Line($"Each scene first runs on an engine of its own until the JIT has compiled nothing for {Settle.QuietSeconds} s of wall time; then a");
        report.Line($"fresh engine runs {WarmUpFrames:N0} frames (30 s, past the story's own timeline) and {Frames:N0} frames are measured. Bytes are the");
        report.Line("total every thread of the process allocated over those frames (`GC.GetTotalAllocatedBytes(true)`). Baseline: an empty scene, run the same way. Each frame is drawn to a backend that takes every");
        report.Line("draw, the 3D pass included, and keeps nothing: the engine's side of drawing is in the figures, the window's is in the");
        report.Line("window benchmark.");
        report.Line();
        report.TableHeader();
        var empty = Measure(BenchGame.Empty);
        foreach (var scene in BenchGame.RealScenes.All)
        {
            var figures = Measure(() => BenchGame.Create(scene.Index));
            string name = BenchGame.RealScenes.NameOf(scene.Index);
            report.Check($"scene {name}: bytes allocated in {Frames:N0} frames (total)", figures.Bytes, "B", 0, empty.Bytes);
            report.Check($"scene {name}: garbage collections", figures.Collections, "", 0, empty.Collections);
            report.Check($"scene {name}: methods compiled while measured", figures.Compiled, "", double.PositiveInfinity, empty.Compiled);
            // Recorded beside the empty scene: a frame's budget in the window is the window's (see the window benchmark).
            report.Check($"scene {name}: update and draw time per frame", figures.MsPerFrame * 1000, "µs", double.PositiveInfinity, empty.MsPerFrame * 1000);
        }
        report.Line();
        Copies(report);
    }

    /// <summary>The copies alone (for working on them).</summary>
    public static void CopiesOnly(Report report) => Copies(report);

    private static void Copies(Report report)
    {
        report.Line("## Scenes copied, headless, stepped and drawn");
        report.Line();
        report.Line($"The scene's objects built k times side by side (each copy's roots {CopySpacing} units further along x, beyond any light's reach),");
        report.Line("made after the scene's first frame and starting as the original stands then (the scene's logic finds objects by name,");
        report.Line("so it sets up the original's objects, not a copy's), beside the original:");
        report.Line($"both engines run {CopiesWarmUpFrames} frames once the JIT has settled on the scene, then take turns for {CopiesRounds} rounds of about");
        report.Line("half a second each (so that other load on the machine falls on both alike); time per frame, the median of the rounds.");
        report.Line("The same fire yard copied in the window, where the rasteriser draws what is handed to it: \"The window: the fire yard");
        report.Line("copied\", with the window benchmark.");
        report.Line();
        report.TableHeader();
        foreach (int scene in new[] { 3, 5 })
        {
            string name = BenchGame.RealScenes.NameOf(scene);
            SettleOn(() => BenchGame.Create(scene));
            foreach (var (k, budget) in new[] { (10, 12.0), (100, 150.0) })
            {
                var (one, many, oneDraws, manyDraws) = CopiesMs(scene, k);
                report.CheckRatio($"scene {name} copied {k}×: time per frame", many * 1000, "µs", one * 1000, budget);
                report.Check($"scene {name} copied {k}×: draws per frame (the work the copies hand the backend)", manyDraws, "", double.PositiveInfinity, oneDraws);
            }
        }
        report.Line();
    }

    // Frame times of the scene and of k copies of it, measured in turns.
    private static (double One, double Many, long OneDraws, long ManyDraws) CopiesMs(int scene, int copies)
    {
        var one = BenchGame.Create(scene);
        var many = BenchGame.Create(scene);
        var renderer = new WalkingRenderer();
        // The copies are made once the scene has set itself up in its first frame, and start as it stands then.
        Frame(one, renderer);
        Frame(many, renderer);
        for (int k = 1; k < copies; k++)
            many.AddSceneCopy(new Vector3(CopySpacing * k, 0, 0));
        for (int i = 0; i < CopiesWarmUpFrames; i++)
        {
            Frame(one, renderer);
            Frame(many, renderer);
        }
        var oneTimes = new double[CopiesRounds];
        var manyTimes = new double[CopiesRounds];
        for (int round = 0; round < CopiesRounds; round++)
        {
            oneTimes[round] = Round(one, renderer);
            manyTimes[round] = Round(many, renderer);
        }
        Array.Sort(oneTimes);
        Array.Sort(manyTimes);
        return (oneTimes[CopiesRounds / 2], manyTimes[CopiesRounds / 2], DrawsInAFrame(one), DrawsInAFrame(many));
    }

    // Frames for about half a second (10 at least): milliseconds per frame.
    private static double Round(Engine engine, WalkingRenderer renderer)
    {
        long t0 = Stopwatch.GetTimestamp();
        int frames = 0;
        while (frames < 10 || Stopwatch.GetElapsedTime(t0).TotalSeconds < 0.5)
        {
            Frame(engine, renderer);
            frames++;
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
    }

    private static long DrawsInAFrame(Engine engine)
    {
        var renderer = new WalkingRenderer();
        Frame(engine, renderer);
        return renderer.Draws;
    }

    private static void Frame(Engine engine, WalkingRenderer renderer)
    {
        engine.Step(Dt);
        engine.Render(renderer);
    }

    private static (long Bytes, int Collections, long Compiled, double MsPerFrame) Measure(Func<Engine> create)
    {
        SettleOn(create);
        var engine = create();
        var renderer = new WalkingRenderer();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            engine.Step(Dt);
            engine.Render(renderer);
        }
        int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long compiled = Settle.Compiled;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            engine.Step(Dt);
            engine.Render(renderer);
        }
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        return (bytes, gcs, Settle.Compiled - compiled, (t1 - t0) * 1000.0 / Stopwatch.Frequency / Frames);
    }

    // The JIT settles on an engine of its own running the same scene: the measured one starts fresh and runs its
    // warm-up frames exactly, so the figures come from the same moments of the scene's own timeline every run.
    private static void SettleOn(Func<Engine> create)
    {
        var engine = create();
        var renderer = new WalkingRenderer();
        Settle.Run(() =>
        {
            engine.Step(Dt);
            engine.Render(renderer);
        }, WarmUpFrames);
    }
}
