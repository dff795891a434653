using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe: a machine without a graphics card, or without its
/// driver) draws with. It starts one per core, and a frame of this game is small work to share among them: on a
/// machine of 15 cores most of their time went on waking and waiting for each other (the fire yard, its sprinkler
/// going, took 25.6 ms of processor time a frame with 15 threads and 17.2 ms with 4, at 60 frames a second either
/// way).
/// The game asks for at most <see cref="Most"/> before its window opens, unless whoever started it chose a number.
/// The drivers of graphics cards do not read the setting.
/// </summary>
public static partial class SoftwareRasterizerThreads
{
    /// <summary>The setting Mesa's software rasteriser reads when the window's drawing starts.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads enough for a frame of the game at 60 frames a second, with room to spare.</summary>
    public const int Most = 4;

    /// <summary>The number to ask for, or null to leave the setting as it is (it was given, or the machine has no more cores).</summary>
    public static string? Choose(string? given, int cores) =>
        !string.IsNullOrEmpty(given) || cores <= Most ? null : Most.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets the number for this process before any window opens. The setting is read from the C library's
    /// environment, which the runtime's own copy does not reach on Linux and macOS, so it is set there; on
    /// Windows a software rasteriser reads the process's environment block.
    /// </summary>
    public static void Limit()
    {
        if (Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not { } threads)
            return;
        if (OperatingSystem.IsWindows())
        {
            Environment.SetEnvironmentVariable(Variable, threads);
            return;
        }
        try
        {
            // Not overwriting: a number given to the process wins, even one the runtime did not see.
            _ = SetEnv(Variable, threads, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without setenv: the rasteriser keeps its own choice.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
