using System.Numerics;
using System.Runtime.InteropServices;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// The mouse buttons on macOS, read from the application's own events: a local event monitor (NSEvent's
/// addLocalMonitorForEventsMatchingMask:handler:, reached through the Objective-C runtime as the Windows source
/// reaches user32) notes every left mouse-down and mouse-up of the game's window, in order, before raylib sees
/// it, so a trackpad's tap-to-click, pressed and released within one frame, is not lost. The position is the one
/// raylib reports for the pointer when the event comes. The monitor is called while raylib polls, on the game's
/// thread, so the queue needs no lock; it hands each event on unchanged. Only one game window exists, hence one
/// monitor at a time.
/// </summary>
internal sealed unsafe class MacEventButtons : IPointerButtons
{
    private const string ObjectiveC = "/usr/lib/libobjc.A.dylib";
    private const string LibSystem = "/usr/lib/libSystem.B.dylib";

    /// <summary>NSEventTypeLeftMouseDown and NSEventTypeLeftMouseUp.</summary>
    internal const ulong LeftMouseDown = 1, LeftMouseUp = 2;

    private const ulong LeftButtonMask = (1UL << (int)LeftMouseDown) | (1UL << (int)LeftMouseUp);
    private const int BlockIsGlobal = 1 << 28;
    private const int QueueLength = 64;

    private static readonly ButtonQueue Queue = new(QueueLength);
    private static IntPtr _window;
    private static Func<Vector2>? _pointer;
    private static IntPtr _typeSelector, _windowSelector;
    private static MacEventButtons? _current;

    private readonly IntPtr _monitor;
    private readonly Block* _block;

    private MacEventButtons(IntPtr monitor, Block* block)
    {
        _monitor = monitor;
        _block = block;
    }

    /// <summary>Adds the monitor for the game's window (raylib's handle, an NSWindow); null (with one line in the log) when it cannot.</summary>
    public static MacEventButtons? TryOpen(IntPtr window, Func<Vector2> pointer, Log log)
    {
        if (!OperatingSystem.IsMacOS() || window == IntPtr.Zero || _current is not null)
            return null;
        Block* block = null;
        try
        {
            // A handler block as the compiler makes one for a function that captures nothing: global, never
            // copied to the heap, its memory kept until the monitor is removed.
            var globalBlockClass = NativeLibrary.GetExport(NativeLibrary.Load(LibSystem), "_NSConcreteGlobalBlock");
            block = (Block*)NativeMemory.AllocZeroed((nuint)(sizeof(Block) + sizeof(BlockDescriptor)));
            var descriptor = (BlockDescriptor*)(block + 1);
            descriptor->Size = (nuint)sizeof(Block);
            block->Isa = globalBlockClass;
            block->Flags = BlockIsGlobal;
            block->Invoke = (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr>)&Handle;
            block->Descriptor = descriptor;

            Queue.Clear();
            _typeSelector = sel_registerName("type");
            _windowSelector = sel_registerName("window");
            _window = window;
            _pointer = pointer;
            IntPtr monitor = SendMask(objc_getClass("NSEvent"), sel_registerName("addLocalMonitorForEventsMatchingMask:handler:"), LeftButtonMask, (IntPtr)block);
            if (monitor == IntPtr.Zero)
            {
                NativeMemory.Free(block);
                _window = IntPtr.Zero;
                log.Info(X11RawButtons.UnavailableMessage);
                return null;
            }
            _current = new MacEventButtons(monitor, block);
            return _current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (block is not null)
                NativeMemory.Free(block);
            _window = IntPtr.Zero;
            log.Info(X11RawButtons.UnavailableMessage);
            return null;
        }
    }

    public int Read(Span<ButtonEvent> into, Vector2 windowOrigin) => Queue.Read(into);

    public void Dispose()
    {
        if (!ReferenceEquals(_current, this))
            return;
        Send(objc_getClass("NSEvent"), sel_registerName("removeMonitor:"), _monitor);
        NativeMemory.Free(_block);
        _current = null;
        _window = IntPtr.Zero;
        _pointer = null;
        Queue.Clear();
    }

    /// <summary>
    /// What the monitor makes of one event: a left press or release in the game's window is noted where the
    /// pointer is; anything else (another window's, another button's) is not the game's.
    /// </summary>
    internal static void Take(ButtonQueue queue, ulong type, bool inGameWindow, Vector2 pointer)
    {
        if (!inGameWindow || (type != LeftMouseDown && type != LeftMouseUp))
            return;
        queue.Note(new ButtonEvent(type == LeftMouseDown, pointer));
    }

    /// <summary>The monitor's handler: notes the event and hands it on unchanged (returning it lets raylib see it).</summary>
    [UnmanagedCallersOnly]
    private static IntPtr Handle(IntPtr block, IntPtr nsEvent)
    {
        try
        {
            if (nsEvent != IntPtr.Zero && _pointer is { } pointer)
            {
                ulong type = SendULong(nsEvent, _typeSelector);
                bool ours = Send(nsEvent, _windowSelector) == _window;
                Take(Queue, type, ours, pointer());
            }
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code: the event still goes on to raylib.
        }
        return nsEvent;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public IntPtr Isa;
        public int Flags;
        public int Reserved;
        public IntPtr Invoke;
        public BlockDescriptor* Descriptor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    [DllImport(ObjectiveC)]
    private static extern IntPtr objc_getClass([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(ObjectiveC)]
    private static extern IntPtr sel_registerName([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern IntPtr Send(IntPtr receiver, IntPtr selector);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern IntPtr Send(IntPtr receiver, IntPtr selector, IntPtr argument);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern IntPtr SendMask(IntPtr receiver, IntPtr selector, ulong mask, IntPtr handler);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern ulong SendULong(IntPtr receiver, IntPtr selector);
}
