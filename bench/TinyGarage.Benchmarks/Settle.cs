using System.Diagnostics;
using System.Runtime;

namespace TinyGarage.Benchmarks;

/// <summary>
/// Runs frames until the JIT has settled: tiered compilation first runs a method unoptimised, then compiles it
/// again once it has been called often enough and 100 ms have passed without new first-tier work, so a warm-up
/// counted in frames (a few milliseconds of them headless) measures code that is still being replaced.
/// </summary>
internal static class Settle
{
    /// <summary>No method compiled for this long (wall time) counts as settled.</summary>
    public const double QuietSeconds = 0.5;

    /// <summary>Runs at least minFrames frames, then until no method has been compiled for <see cref="QuietSeconds"/> (at most maxSeconds).</summary>
    public static int Run(Action frame, int minFrames, double maxSeconds = 30)
    {
        var clock = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
        double quietSince = 0;
        int frames = 0;
        while (true)
        {
            frame();
            frames++;
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            double t = clock.Elapsed.TotalSeconds;
            if (now != compiled)
            {
                compiled = now;
                quietSince = t;
            }
            if (frames >= minFrames && t - quietSince >= QuietSeconds)
                return frames;
            if (t > maxSeconds && frames >= minFrames)
                return frames;
        }
    }

    /// <summary>Methods compiled so far in the process (every tier, every thread).</summary>
    public static long Compiled => JitInfo.GetCompiledMethodCount(currentThread: false);
}
