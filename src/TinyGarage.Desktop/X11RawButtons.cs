using System.Numerics;
using System.Runtime.InteropServices;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// The mouse buttons on Linux, read as XInput2 raw button events on a second connection to the X server, beside
/// raylib's own. Raw events come for every press and release of the pointer wherever it is, so a release outside
/// the window is seen too; a press counts when the pointer is over the window at the time it is read. Where
/// libX11, libXi or the extension is missing the source does not open, and the game reads raylib alone.
/// </summary>
internal sealed unsafe class X11RawButtons : IPointerButtons
{
    public const string UnavailableMessage = "The window system's button events are not available: very quick clicks may be missed.";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XEventSize = 192;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _x11;
    private readonly IntPtr _xi;
    private readonly Functions _f;
    private readonly IntPtr _display;
    private readonly ulong _root;
    private readonly int _opcode;
    private readonly byte* _event;
    private readonly byte[] _buttonMap = new byte[32];
    private readonly int _mappedButtons;
    private bool _disposed;

    private X11RawButtons(IntPtr x11, IntPtr xi, Functions f, IntPtr display, ulong root, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _f = f;
        _display = display;
        _root = root;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(XEventSize);
        // Raw events carry the physical button; the pointer mapping says which one is the primary (left-handed mice).
        fixed (byte* map = _buttonMap)
            _mappedButtons = _f.XGetPointerMapping(_display, map, _buttonMap.Length);
    }

    /// <summary>Connects and asks for the raw button events; null (with one line in the log) when it cannot.</summary>
    public static X11RawButtons? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            log.Info(UnavailableMessage);
            return null;
        }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            log.Info(UnavailableMessage);
            return null;
        }
        try
        {
            var f = Functions.Load(x11, xi);
            var display = f.XOpenDisplay(null);
            if (display == IntPtr.Zero)
                throw new InvalidOperationException("no X display");
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (f.XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
                {
                    f.XCloseDisplay(display);
                    throw new InvalidOperationException("no XInput extension");
                }
            }
            // 2.1 or later delivers raw events while another client (the game's own window) holds a grab.
            int major = 2, minor = 2;
            if (f.XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                f.XCloseDisplay(display);
                throw new InvalidOperationException("XInput 2.1 is not there");
            }
            ulong root = f.XDefaultRootWindow(display);
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XIRawButtonPress & 7);
            bits[2] = 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            f.XISelectEvents(display, root, &mask, 1);
            f.XFlush(display);
            return new X11RawButtons(x11, xi, f, display, root, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            log.Info(UnavailableMessage);
            return null;
        }
    }

    public int Read(Span<ButtonEvent> into, Vector2 windowOrigin)
    {
        if (_disposed)
            return 0;
        int n = 0;
        while (n < into.Length && _f.XPending(_display) > 0)
        {
            _f.XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode)
                continue;
            int type = *(int*)(_event + CookieEventType);
            if (type != XIRawButtonPress && type != XIRawButtonRelease)
                continue;
            if (_f.XGetEventData(_display, _event) == 0)
                continue;
            byte* raw = *(byte**)(_event + CookieData);
            int button = raw is null ? 0 : *(int*)(raw + RawDetail);
            _f.XFreeEventData(_display, _event);
            if (Logical(button) != 1)
                continue;
            into[n++] = new ButtonEvent(type == XIRawButtonPress, PointerAt() - windowOrigin);
        }
        return n;
    }

    private int Logical(int physical) =>
        physical >= 1 && physical <= _mappedButtons ? _buttonMap[physical - 1] : physical;

    /// <summary>Where the pointer is now, in screen pixels: asked of the server, so it is never older than the event.</summary>
    private Vector2 PointerAt()
    {
        ulong root, child;
        int rootX, rootY, x, y;
        uint buttons;
        if (_f.XQueryPointer(_display, _root, &root, &child, &rootX, &rootY, &x, &y, &buttons) == 0)
            return new Vector2(float.NaN);
        return new Vector2(rootX, rootY);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _f.XCloseDisplay(_display);
        NativeMemory.Free(_event);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The few libX11 and libXi entry points used, looked up once.</summary>
    private readonly struct Functions
    {
        public delegate* unmanaged<byte*, IntPtr> XOpenDisplay { get; init; }
        public delegate* unmanaged<IntPtr, int> XCloseDisplay { get; init; }
        public delegate* unmanaged<IntPtr, int> XPending { get; init; }
        public delegate* unmanaged<IntPtr, byte*, int> XNextEvent { get; init; }
        public delegate* unmanaged<IntPtr, byte*, int> XGetEventData { get; init; }
        public delegate* unmanaged<IntPtr, byte*, void> XFreeEventData { get; init; }
        public delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> XQueryExtension { get; init; }
        public delegate* unmanaged<IntPtr, ulong> XDefaultRootWindow { get; init; }
        public delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int> XQueryPointer { get; init; }
        public delegate* unmanaged<IntPtr, byte*, int, int> XGetPointerMapping { get; init; }
        public delegate* unmanaged<IntPtr, int> XFlush { get; init; }
        public delegate* unmanaged<IntPtr, int*, int*, int> XIQueryVersion { get; init; }
        public delegate* unmanaged<IntPtr, ulong, XIEventMask*, int, int> XISelectEvents { get; init; }

        public static Functions Load(IntPtr x11, IntPtr xi) => new()
        {
            XOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"),
            XCloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"),
            XPending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending"),
            XNextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent"),
            XGetEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData"),
            XFreeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData"),
            XQueryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension"),
            XDefaultRootWindow = (delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"),
            XQueryPointer = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer"),
            XGetPointerMapping = (delegate* unmanaged<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping"),
            XFlush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"),
            XIQueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion"),
            XISelectEvents = (delegate* unmanaged<IntPtr, ulong, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents"),
        };
    }
}
