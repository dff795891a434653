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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
