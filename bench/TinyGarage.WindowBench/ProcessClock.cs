using System.Diagnostics;

namespace TinyGarage.WindowBench;

/// <summary>
/// The processor time of the whole process, every thread together: the game's, the runtime's and the graphics
/// driver's, which under a software rasteriser draws on threads of its own. Linux CLOCK_PROCESS_CPUTIME_ID in
/// nanoseconds; elsewhere the runtime's figure.
/// </summary>
public static class ProcessClock
{
    private const int ClockProcessCpuTime = 2;

    public static long Nanoseconds
    {
        get
        {
            if (OperatingSystem.IsLinux() && LinuxClock.TryRead(ClockProcessCpuTime, out long nanoseconds))
                return nanoseconds;
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime.Ticks * 100;
        }
    }

    /// <summary>Resident memory of this process in bytes (Linux VmRSS; elsewhere the working set).</summary>
    public static long ResidentBytes
    {
        get
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
                }
            }
            return Environment.WorkingSet;
        }
    }
}
