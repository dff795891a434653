/*
 * Reads a clock through libc's clock_gettime and folds seconds and nanoseconds into one long; a
 * nonzero return gives false and 0, and the caller falls back.
 */
using System.Runtime.InteropServices;

namespace TinyGarage.WindowBench;

/// <summary>One of Linux's clocks (clock_gettime) in nanoseconds, for the thread and process clocks.</summary>
internal static partial class LinuxClock
{
    public static bool TryRead(int clock, out long nanoseconds)
    {
        nanoseconds = 0;
        if (ClockGetTime(clock, out var ts) != 0)
            return false;
        nanoseconds = ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// The native call writes straight into this struct, so the order of its fields matters.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
