using System.Runtime.ExceptionServices;
using TinyGarage.Platform.Hosting;

namespace TinyGarage.Tests.Support;

/// <summary>
/// Counts the bytes a piece of work allocates, on a thread of its own that has allocated nothing before it.
/// </summary>
/// <remarks>
/// A thread's count (<see cref="GC.GetAllocatedBytesForCurrentThread"/>) also takes in the unused rest of the
/// buffer it allocates from when the runtime retires that buffer, which other threads' allocations and collections
/// can make happen at any time: on a test thread that allocated before the work, the count grew by up to 8 KB
/// while the work allocated nothing, now and then, when the suite ran beside other busy processes. A thread that
/// has not allocated yet has no buffer to retire, so what it counts is what the work made. Even so, the runtime's
/// own work on a busy machine (its compiler and collector working beside the game) now and then lands in the count:
/// a measurement that can be made again from the start takes the least of a few runs (<see cref="Least"/>).
/// </remarks>
internal static class Allocations
{
    /// <summary>
    /// The least of up to three runs of <paramref name="measure"/>, each from the start (a game of its own): what the
    /// game allocates comes back in every run, as its frames are the same every time; the runtime's doings do not.
    /// </summary>
    public static long Least(Func<long> measure)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++)
            least = Math.Min(least, measure());
        return least;
    }

    /// <summary>Runs <paramref name="work"/> on a fresh thread, and returns what it allocated there.</summary>
    public static long Of(Engine engine, Action work)
    {
        long bytes = 0;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                work();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return bytes;
    }
}
