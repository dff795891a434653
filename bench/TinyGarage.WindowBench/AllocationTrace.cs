using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace TinyGarage.WindowBench;

/// <summary>
/// Names what played frames allocate, from the runtime's own trace of a process: with both of its sampled
/// allocation events on from the start, the runtime writes an event for every allocation, with its type and
/// stack, to an event file. The process marks each counted frame by making a <see cref="FrameBegins"/> before it
/// and a <see cref="FrameEnds"/> after it; the main thread's allocations between the two are that frame's.
/// </summary>
internal static class AllocationTrace
{
    // Object allocation events, high and low (both on: every allocation), types, and the types' names.
    private const string Keywords = "0x3280000";

    /// <summary>What a process needs in its environment, from its start, to write the trace to that file.</summary>
    public static Dictionary<string, string> Environment(string file) => new()
    {
        ["DOTNET_EnableEventPipe"] = "1",
        ["DOTNET_EventPipeOutputPath"] = file,
        ["DOTNET_EventPipeConfig"] = $"Microsoft-Windows-DotNETRuntime:{Keywords}:5",
    };

    /// <summary>One kind of allocation in a counted frame: its type, where it was made, and whether on another thread.</summary>
    public readonly record struct Site(int Frame, string Type, string Where, bool OtherThread, string? Reason);

    /// <summary>
    /// Reads the trace: every allocation made between a frame's two marks, on the marking thread, or on any
    /// other thread meanwhile, with the frame's number (counted frames in order, from 0), objects and bytes.
    /// </summary>
    public static Dictionary<Site, (long Objects, long Bytes)> Read(string file)
    {
        var sites = new Dictionary<Site, (long Objects, long Bytes)>();
        string etlx = TraceLog.CreateFromEventPipeDataFile(file);
        try
        {
            using var log = new TraceLog(etlx);
            var names = new Dictionary<ulong, string>();
            int main = -1;
            int frame = -1;
            int next = 0;
            foreach (var e in log.Events)
            {
                if (e is GCBulkTypeTraceData types)
                {
                    for (int i = 0; i < types.Count; i++)
                        names[types.Values(i).TypeID] = types.Values(i).TypeName;
                    continue;
                }
                if (e is not GCSampledObjectAllocationTraceData allocation)
                    continue;
                string type = names.GetValueOrDefault((ulong)allocation.TypeID) ?? "?";
                if (type == typeof(FrameBegins).FullName)
                {
                    main = allocation.ThreadID;
                    frame = next++;
                    continue;
                }
                if (type == typeof(FrameEnds).FullName)
                {
                    frame = -1;
                    continue;
                }
                if (frame < 0)
                    continue;
                var stack = Stack(allocation.CallStack());
                bool other = allocation.ThreadID != main;
                var site = new Site(frame, type, Where(stack), other, Reason(type, stack, other));
                // The event gives an object's own size; the heap lays objects out on 8-byte bounds, and counts so.
                long size = allocation.ObjectCountForTypeSample == 1 ? (allocation.TotalSizeForTypeSample + 7) & ~7L : allocation.TotalSizeForTypeSample;
                var sum = sites.GetValueOrDefault(site);
                sites[site] = (sum.Objects + allocation.ObjectCountForTypeSample, sum.Bytes + size);
            }
        }
        finally
        {
            File.Delete(etlx);
        }
        return sites;
    }

    // The stack's methods from the allocation outwards, without their parameters.
    private static List<string> Stack(TraceCallStack? stack)
    {
        var methods = new List<string>();
        for (var s = stack; s is not null && methods.Count < 40; s = s.Caller)
        {
            string name = s.CodeAddress.FullMethodName ?? "";
            int bracket = name.IndexOf('(', StringComparison.Ordinal);
            methods.Add(bracket > 0 ? name[..bracket] : name);
        }
        return methods;
    }

    // The game's or engine's own methods nearest the allocation: the one that made it (through the runtime's) and its caller.
    private static string Where(List<string> stack)
    {
        var own = stack.Where(m => m.StartsWith("TinyGarage.", StringComparison.Ordinal) && !m.StartsWith("TinyGarage.WindowBench.", StringComparison.Ordinal)).Take(2).ToList();
        return own.Count == 0 ? (stack.Count == 0 ? "(no managed code on the stack)" : stack[0]) : string.Join(" ← ", own);
    }

    private static bool Has(List<string> stack, string part) => stack.Exists(m => m.Contains(part, StringComparison.Ordinal));

    /// <summary>Why an allocation is made while playing and left there; null for none known (a fault to mend).</summary>
    public static string? Reason(string type, List<string> stack, bool otherThread)
    {
        if (otherThread && stack.Count == 0)
            return "on a thread of the runtime's own that runs no managed code, in some runs only: not the game's";
        if (otherThread && (Has(stack, "System.Threading.ThreadPool") || Has(stack, "PortableThreadPool") || Has(stack, "GetGCThreadStatics")))
            return "the runtime's thread pool setting up a worker thread (its queue, its thread statics) for the ad networks' tasks";
        if (Has(stack, "Gen2GcCallback") || Has(stack, "SharedArrayPool"))
            return "the runtime's shared array pools trimming themselves after a collection, on its finalizer thread";
        if (Has(stack, "GameObject.AddComponent") || Has(stack, "Engine.AddComponent"))
            return "a component the game adds to an object at that step of play (a part that becomes draggable, a button's bob, a tapped car's hop), with what it holds: each is new";
        if (Has(stack, "SequenceRunner.Start") || type == typeof(TinyGarage.Platform.Scenes.Sequence).FullName
            || (type.StartsWith('<') && type.Contains(">d__", StringComparison.Ordinal)) || type.Contains("+<", StringComparison.Ordinal) && type.Contains(">d__", StringComparison.Ordinal))
            return "a sequence started (a component's timeline): its iterator and its record, handed out as a handle and so never pooled";
        if (Has(stack, "TinyGarage.Platform.Ads.") || Has(stack, "TinyGarage.Game.Ads.") || type.Contains("TinyGarage.Platform.Ads.", StringComparison.Ordinal))
            return "the ad networks at work: a request, a loaded ad, or an event raised on a worker task and handed to the main thread, as the networks do";
        if (Has(stack, "TimerRunner.Step") && Has(stack, "MessageDispatcher.InvokeOn"))
            return "a method the game calls by name on a timer, compiled into its caller (the native ad panel asking for an ad every two seconds while it shows none: its loader, request and callbacks)";
        if (Has(stack, "TimerRunner"))
            return "a delayed call the game schedules by name at that step (its timer record)";
        if (Has(stack, "Transform.get_WorldMatrix") || type.EndsWith("KeptMatrix", StringComparison.Ordinal))
            return "an object's kept world matrix, made the first time anything asks for it (an object first drawn or reached then)";
        if (Has(stack, "TweenRunner.Room"))
            return "the tween runner's blocks growing, the first time this many tweens run at once";
        if (Has(stack, "TweenArgs.Make"))
            return "tween settings made the first time for those values (kept and shared from then on)";
        if (type.StartsWith("System.RuntimeType", StringComparison.Ordinal) || Has(stack, "System.RuntimeType") || Has(stack, "System.Enum.") || Has(stack, "CastHelpers"))
            return "the runtime's own cache for a type, made on its first use (again after a collection dropped it)";
        return null;
    }
}

/// <summary>Made just before each counted frame, so the allocation trace shows where the frame begins.</summary>
internal sealed class FrameBegins
{
    public static FrameBegins? Last { get; private set; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Mark() => Last = new FrameBegins();
}

/// <summary>Made just after each counted frame: the frame's allocations lie between its two marks.</summary>
internal sealed class FrameEnds
{
    public static FrameEnds? Last { get; private set; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Mark() => Last = new FrameEnds();
}
