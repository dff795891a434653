using System.Diagnostics;
using System.Numerics;
using TinyGarage.Platform;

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
    private const float Dt = 1f / 60f;

    public static void Run(Report report)
    {
        report.Line("## Scenes, headless, stepped and drawn");
        report.Line();
        report.Line($"Each scene first runs on an engine of its own until the JIT has compiled nothing for {Settle.QuietSeconds} s of wall time; then a");
        report.Line($"fresh engine runs {WarmUpFrames:N0} frames (30 s, past the story's own timeline) and {Frames:N0} frames are measured. Bytes are the");
        report.Line("total allocated by the frame's thread over those frames. Baseline: an empty scene, run the same way. Each frame is drawn to a backend that takes every");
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
            report.Check($"scene {name}: update and draw time per frame", figures.MsPerFrame, "ms", 1, empty.MsPerFrame);
        }
        report.Line();
        Copies(report);
    }

    private static void Copies(Report report)
    {
        report.Line("## Scenes copied, headless, stepped and drawn");
        report.Line();
        report.Line("The scene's objects built k times side by side (each copy's roots 40 units further along x), the copies' frame");
        report.Line($"beside the original's, each measured after {CopiesWarmUpFrames} frames once the JIT has settled on the scene; time per frame.");
        report.Line();
        report.TableHeader();
        foreach (int scene in new[] { 3, 5 })
        {
            string name = BenchGame.RealScenes.NameOf(scene);
            double one = CopiesMs(scene, 1);
            foreach (var (k, budget) in new[] { (10, 12.0), (100, 150.0) })
            {
                double ms = CopiesMs(scene, k);
                report.CheckRatio($"scene {name} copied {k}×: time per frame", ms, "ms", one, budget);
            }
        }
        report.Line();
    }

    private static double CopiesMs(int scene, int copies)
    {
        SettleOn(() => BenchGame.Create(scene));
        var engine = BenchGame.Create(scene);
        for (int k = 1; k < copies; k++)
            engine.AddSceneCopy(new Vector3(40f * k, 0, 0));
        var renderer = new WalkingRenderer();
        void Frame()
        {
            engine.Step(Dt);
            engine.Render(renderer);
        }
        for (int i = 0; i < CopiesWarmUpFrames; i++)
            Frame();
        // As many frames as fit in 5 s, 60 at least and 1,200 at most.
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (frames < 1200 && (frames < 60 || sw.Elapsed.TotalSeconds < 5))
        {
            Frame();
            frames++;
        }
        return sw.Elapsed.TotalMilliseconds / frames;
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            engine.Step(Dt);
            engine.Render(renderer);
        }
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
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
