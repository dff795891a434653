using System.Diagnostics.Tracing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.WindowBench;

/// <summary>
/// Names what a process allocates, by type: the runtime's own sampled object-allocation events, each with the
/// type and how many objects of it (and bytes) were made since that type's last event. The runtime sends them
/// only where the event was switched on at the process's start (<see cref="Environment"/>): then every allocation
/// takes the runtime's counted path. The events reach the listener on a thread of its own, a little later.
/// </summary>
internal sealed class AllocationNames : EventListener
{
    private const long SampledAllocationHigh = 0x200000;
    private const long Gc = 0x1;

    /// <summary>What a process needs in its environment, from its start, for the events to come.</summary>
    public static readonly IReadOnlyDictionary<string, string> Environment = new Dictionary<string, string>
    {
        ["DOTNET_EnableEventPipe"] = "1",
        ["DOTNET_EventPipeOutputPath"] = "/dev/null",
        ["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x200000:5",
    };

    public static bool Switched => System.Environment.GetEnvironmentVariable("DOTNET_EnableEventPipe") == "1";

    private readonly List<Sample> _samples = new();
    private long _ownThread = -1;

    public readonly record struct Sample(DateTime Time, long Thread, Type? Type, string Name, long Count, long Bytes);

    /// <summary>The operating system's number of the calling thread, as the events give it.</summary>
    public static long ThreadNumber() => gettid();

    [DllImport("libc")]
    private static extern int gettid();

    /// <summary>Every event so far, but those of the listener's own thread (its own handling allocates).</summary>
    public List<Sample> Samples()
    {
        lock (_samples)
            return [.. _samples];
    }

    /// <summary>Why an allocation of that type is made while playing, for those the game keeps on purpose; null for none known.</summary>
    public static string? Reason(Type? type, string name, bool mainThread)
    {
        if (type is null)
            return null;
        if (!mainThread && type.IsValueType)
            return "a value boxed on a thread of the runtime's own that runs no game code (a trace shows no managed frame on it), in some runs only";
        if (type == typeof(Component[]))
            return "an object's list of components growing as a component is added to it at that step of play";
        if (typeof(Component).IsAssignableFrom(type))
            return "a component the game adds to an object at that step of play (a part that becomes draggable, a button's bob, a tapped car's hop): made by AddComponent, as each is new";
        if (type == typeof(Sequence) || (type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.Name.Contains("d__", StringComparison.Ordinal)))
            return "a sequence started (a component's timeline): its iterator and its record, handed out as a handle and so never pooled";
        string full = type.FullName ?? name;
        bool adType = full.StartsWith("TinyGarage.Platform.Ads.", StringComparison.Ordinal) || full.StartsWith("TinyGarage.Game.Ads.", StringComparison.Ordinal)
            || (type.IsGenericType && type.GetGenericArguments().Any(a => a.Namespace == "TinyGarage.Platform.Ads"))
            // A native ad's list of the views registered with it.
            || type == typeof(List<KeyValuePair<string, GameObject>>) || type == typeof(KeyValuePair<string, GameObject>[]);
        if (adType)
            return "the ad networks' own: a request, a loaded ad, or an event raised on a worker task and handed to the main thread, as the networks do";
        if (full.StartsWith("System.Threading.", StringComparison.Ordinal) || full.StartsWith("Microsoft.Win32.SafeHandles.", StringComparison.Ordinal))
            return "the ad networks' worker: a task continuation per event raised, and the wait handle of a frame that waits for the worker";
        if (full.StartsWith("System.Action", StringComparison.Ordinal) || full.StartsWith("System.Func", StringComparison.Ordinal) || full.StartsWith("System.EventHandler", StringComparison.Ordinal) || full == "System.Delegate[]")
            return "a callback handed over with an ad request, an ad event or a timeline's step (a closure or method made a delegate at that call)";
        if (full.StartsWith("TinyGarage.Platform.Scenes.TimerRunner+Timer", StringComparison.Ordinal))
            return "a delayed call the game schedules by name at that step (its timer record)";
        if (full == "TinyGarage.Platform.Scenes.Transform+KeptMatrix")
            return "a transform's kept world matrix, made the first time anything asks for that transform's world matrix (an object the spray first reaches)";
        if (full == "System.GCMemoryInfoData" || name.StartsWith("System.Runtime.CompilerServices.ConditionalWeakTable`2+Enumerator[System.Buffers.SharedArrayPoolThreadLocalArray", StringComparison.Ordinal))
            return "the runtime's shared array pool trimming itself after a collection, on the runtime's own thread";
        if (full == typeof(TinyGarage.Platform.Messaging.NotificationList).FullName)
            return "the drag events of a component added at that step (part of the component)";
        // The values array of an enum's EnumInfo comes with it.
        if (full.StartsWith("System.RuntimeType", StringComparison.Ordinal) || full.StartsWith("System.Enum+EnumInfo", StringComparison.Ordinal) || full.StartsWith("System.RuntimeMethodInfoStub", StringComparison.Ordinal) || full == "System.UInt32[]")
            return "the runtime's own cache, made on the first use of a type in this process";
        return null;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(SampledAllocationHigh | Gc));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCSampledObjectAllocationHigh" || e.Payload is not { Count: >= 4 } payload)
            return;
        if (_ownThread < 0)
            _ownThread = gettid();
        if (e.OSThreadId == _ownThread)
            return;
        Type? type = null;
        string name;
        try
        {
            type = Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr((IntPtr)payload[1]!));
            name = type?.ToString() ?? "?";
        }
        catch (Exception x)
        {
            name = "? (" + x.GetType().Name + ")";
        }
        lock (_samples)
            _samples.Add(new Sample(e.TimeStamp, e.OSThreadId, type, name, Convert.ToInt64(payload[2]), Convert.ToInt64(payload[3])));
    }
}
