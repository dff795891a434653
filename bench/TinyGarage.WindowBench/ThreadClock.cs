namespace TinyGarage.WindowBench;

/// <summary>
/// The processor time the calling thread has used (Linux CLOCK_THREAD_CPUTIME_ID). Unlike wall time it does not
/// grow while the thread waits for a core that other programs on the machine are using.
/// </summary>
public static class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    public static bool Available { get; } = OperatingSystem.IsLinux() && TryNow(out _);

    /// <summary>Nanoseconds of this thread's processor time; 0 where the clock is not available.</summary>
    public static long Nanoseconds => TryNow(out long ns) ? ns : 0;

    private static bool TryNow(out long nanoseconds)
    {
        nanoseconds = 0;
        return OperatingSystem.IsLinux() && LinuxClock.TryRead(ClockThreadCpuTime, out nanoseconds);
    }
}
