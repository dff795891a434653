using System.Runtime.InteropServices;

namespace TinyGarage.WindowBench;

/// <summary>
/// The processor time the calling thread has used (Linux CLOCK_THREAD_CPUTIME_ID). Unlike wall time it does not
/// grow while the thread waits for a core that other programs on the machine are using.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    public static bool Available { get; } = OperatingSystem.IsLinux() && TryNow(out _);

    /// <summary>Nanoseconds of this thread's processor time; 0 where the clock is not available.</summary>
    public static long Nanoseconds => TryNow(out long ns) ? ns : 0;

    private static bool TryNow(out long nanoseconds)
    {
        nanoseconds = 0;
        if (!OperatingSystem.IsLinux())
            return false;
        if (ClockGetTime(ClockThreadCpuTime, out var ts) != 0)
            return false;
        nanoseconds = ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
