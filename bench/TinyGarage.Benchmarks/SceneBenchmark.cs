using System.Diagnostics;
using TinyGarage.Platform;

namespace TinyGarage.Benchmarks;

/// <summary>
/// Every scene for 3,600 frames headless with its effects, tweens, particles and sequences running, each
/// beside an empty scene run the same way in the same process.
/// </summary>
internal static class SceneBenchmark
{
    // 30 s: past the story's own timeline (its last one-off start is at 22 s).
    private const int WarmUpFrames = 1800;
    private const int Frames = 3600;

    public static void Run(Report report)
    {
        report.Line("## Scenes, headless, 3,600 frames each after 30 s of warm-up (past the story's own timeline), stepped and drawn");
        report.Line();
        report.Line("Baseline: an empty scene, stepped the same way. Each frame is drawn to a backend that takes every draw, the 3D pass");
        report.Line("included, and keeps nothing: the engine's side of drawing is in the figures, the window's is in the window benchmark.");
        report.Line();
        report.TableHeader();
        var empty = Measure(BenchGame.Empty());
        foreach (var scene in BenchGame.RealScenes.All)
        {
            var figures = Measure(BenchGame.Create(scene.Index));
            string name = BenchGame.RealScenes.NameOf(scene.Index);
            report.Check($"scene {name}: bytes allocated per frame", figures.BytesPerFrame, "B", 0, empty.BytesPerFrame);
            report.Check($"scene {name}: garbage collections", figures.Collections, "", 0, empty.Collections);
            report.Check($"scene {name}: update and draw time per frame (drawing sent to a backend that keeps nothing)", figures.MsPerFrame, "ms", 1, empty.MsPerFrame);
        }
        report.Line();
    }

    private static (long BytesPerFrame, int Collections, double MsPerFrame) Measure(Engine engine)
    {
        var renderer = new WalkingRenderer();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            engine.Step(1f / 60f);
            engine.Render(renderer);
        }
        int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            engine.Step(1f / 60f);
            engine.Render(renderer);
        }
        sw.Stop();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        return (perFrame, gcs, sw.Elapsed.TotalMilliseconds / Frames);
    }
}
