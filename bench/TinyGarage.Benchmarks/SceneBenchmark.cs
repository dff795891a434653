using System.Diagnostics;

namespace TinyGarage.Benchmarks;

/// <summary>Every scene for 3,600 frames headless with its effects, tweens, particles and sequences running.</summary>
internal static class SceneBenchmark
{
    public static void Run(Report report)
    {
        report.Line("## Scenes, headless, 3,600 frames each after 600 warm-up frames");
        report.Line();
        report.Line("| what | measured | budget | |");
        report.Line("|---|---|---|---|");
        foreach (var scene in BenchGame.RealScenes.All)
        {
            var engine = BenchGame.Create(scene.Index);
            for (int i = 0; i < 600; i++)
                engine.Step(1f / 60f);
            int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 3600; i++)
                engine.Step(1f / 60f);
            sw.Stop();
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 3600;
            int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
            string name = BenchGame.RealScenes.NameOf(scene.Index);
            report.Check($"scene {name}: bytes allocated per frame", perFrame, "B", 0);
            report.Check($"scene {name}: garbage collections", gcs, "", 0);
            report.Check($"scene {name}: update time per frame", sw.Elapsed.TotalMilliseconds / 3600, "ms", 1);
        }
        report.Line();
    }
}
