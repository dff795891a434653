using System.Diagnostics;
using TinyGarage.Platform;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Benchmarks;

/// <summary>Steps thousands of running tweens of mixed kinds and eases, and counts what a frame allocates.</summary>
internal static class TweenBenchmark
{
    private static readonly EaseType[] Eases = [EaseType.linear, EaseType.easeOutSine, EaseType.easeInOutExpo, EaseType.easeOutExpo, EaseType.easeInElastic, EaseType.easeOutElastic, EaseType.easeOutBounce];

    public static void Run(Report report)
    {
        // A first pass lets the JIT settle on its optimised code; the figures come from the second.
        NanosPerTween(1_000);
        NanosPerTween(10_000);
        double t1 = NanosPerTween(1_000);
        double t10 = NanosPerTween(10_000);
        double ratio = t10 * 10_000 / (t1 * 1_000);
        long allocated = AllocatedPerFrame(2_000);
        long allocatedEmpty = AllocatedPerFrame(0);
        report.Line("## Tweens and the frame");
        report.Line();
        report.Line("Baselines: the 1,000-tween figure for the 10,000-tween one; an engine with no tweens for the allocation.");
        report.Line();
        report.TableHeader();
        report.Check("step 1,000 running tweens, per tween per frame", t1, "ns", 50);
        report.Check("step 10,000 running tweens, per tween per frame", t10, "ns", 50, t1);
        report.Check("time(10,000) / time(1,000)", ratio, "", 11);
        report.Check("bytes allocated per frame, 2,000 tweens + sequences, 3,600 frames", allocated, "B", 0, allocatedEmpty);
        report.Line();
    }

    private static Engine Populate(int count)
    {
        var engine = BenchGame.Empty();
        for (int i = 0; i < count; i++)
        {
            var obj = engine.CreateObject("o" + i);
            obj.Transform.Position = new System.Numerics.Vector3(i % 100 * 0.1f, i / 100 * 0.1f, 0);
            var ease = Eases[i % Eases.Length];
            switch (i % 4)
            {
                case 0:
                    obj.MoveTo(new TweenArgs("x", 5f, "y", 2f, "time", 3f, "easetype", ease, "looptype", LoopType.pingPong));
                    break;
                case 1:
                    obj.ScaleTo(new TweenArgs("x", 1.1f, "y", 1.1f, "time", 0.5f, "easetype", ease, "looptype", LoopType.pingPong));
                    break;
                case 2:
                    obj.RotateTo(new TweenArgs("z", -15f, "speed", 20f, "easetype", ease, "looptype", LoopType.pingPong));
                    break;
                default:
                    obj.MoveBy(new TweenArgs("amount", new System.Numerics.Vector3(1, 0, 0), "delay", 0.1, "easetype", ease, "looptype", "pingPong"));
                    break;
            }
        }
        return engine;
    }

    private static double NanosPerTween(int count)
    {
        var engine = Populate(count);
        // Long enough for the JIT to settle on optimised code before the clock runs.
        for (int i = 0; i < 1200; i++)
            engine.Tweens.StepForBenchmark(1f / 60f);
        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            engine.Tweens.StepForBenchmark(1f / 60f);
        sw.Stop();
        return sw.Elapsed.TotalNanoseconds / frames / count;
    }

    private static long AllocatedPerFrame(int count)
    {
        var engine = Populate(count);
        for (int i = 0; i < 600; i++)
            engine.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3600; i++)
            engine.Step(1f / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 3600;
    }
}
