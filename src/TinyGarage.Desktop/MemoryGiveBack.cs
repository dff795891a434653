using System.Runtime;
using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>
/// Hands memory that drawing pictures left behind back to the system: the managed pixel arrays (large objects,
/// which the collector otherwise leaves in place) collected and compacted, and on Linux the C heap trimmed, where
/// Skia's drawing on many threads at once leaves freed pages in one arena per thread.
/// </summary>
internal static partial class MemoryGiveBack
{
    private static bool _trimMissing;

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
    }

    /// <summary>The C heap's freed pages handed back (on Linux; elsewhere the system's allocator does it itself).</summary>
    public static void TrimCHeap()
    {
        if (!OperatingSystem.IsLinux() || _trimMissing)
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without it (musl): its memory stays where it is.
            _trimMissing = true;
        }
    }

    /// <summary>
    /// On Linux, lets the C heap keep two arenas for all threads instead of one for each thread that allocates
    /// (glibc's default, up to eight per core). The software rasteriser draws on fifteen threads here and Skia on
    /// several more; each kept a few megabytes free in an arena of its own, about a sixth of the game's memory
    /// all told. Called first thing, before those threads start; a limit the user set (MALLOC_ARENA_MAX) stands.
    /// </summary>
    public static void ShareCHeapArenas()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null)
            return;
        try
        {
            _ = Mallopt(ArenaMaxOption, SharedArenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without it (musl) has no arenas per thread to begin with.
        }
    }

    /// <summary>glibc's M_ARENA_MAX.</summary>
    private const int ArenaMaxOption = -8;

    private const int SharedArenas = 2;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int option, int value);
}
