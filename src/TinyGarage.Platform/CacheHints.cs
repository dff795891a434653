using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace TinyGarage.Platform;

/// <summary>
/// Tells the processor which objects a loop is about to reach, so that their memory is on its way while the loop
/// works on the ones before: for loops that walk thousands of objects a frame, where each object is elsewhere in
/// memory and would otherwise be waited for in turn.
/// </summary>
internal static class CacheHints
{
    /// <summary>
    /// Asks for the first three cache lines of an object (where a transform keeps what a step reads and writes).
    /// Only a hint: it reads nothing, and an address that a collection has moved since is harmless (a prefetch
    /// never faults). Processors without the instruction skip it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? item)
    {
        if (!Sse.IsSupported || item is null)
            return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref item);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
    }
}
