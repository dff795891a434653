using System.Diagnostics;

namespace TinyGarage.Monkey;

/// <summary>The managed heap after a full, compacting collection and the resident memory of the process.</summary>
public readonly record struct MemoryFigures(long HeapBytes, long ResidentBytes)
{
    public static MemoryFigures Measure()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return new MemoryFigures(heap, self.WorkingSet64);
    }

    /// <summary>Growth from an earlier measurement, as a fraction (0.01 is 1 %).</summary>
    public (double Heap, double Resident) GrowthSince(MemoryFigures earlier) =>
        ((HeapBytes - earlier.HeapBytes) / (double)earlier.HeapBytes, (ResidentBytes - earlier.ResidentBytes) / (double)earlier.ResidentBytes);

    public override string ToString() => $"heap {HeapBytes / 1024.0:0} KiB, resident {ResidentBytes / 1048576.0:0.0} MiB";
}
