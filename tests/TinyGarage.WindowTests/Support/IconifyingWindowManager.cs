using System.Runtime.InteropServices;

namespace TinyGarage.WindowTests.Support;

/// <summary>
/// The one thing a window manager does that the window tests need and the bare test display lacks: minimising.
/// A window asks to be minimised with a WM_CHANGE_STATE message to the root window (what xdotool windowminimize
/// sends); this answers as a window manager does, by unmapping the window and setting its WM_STATE to iconic,
/// and sets it back to normal when the window is mapped again (xdotool windowmap). It listens on a connection
/// of its own and never redirects anything, so other windows are left alone.
/// </summary>
public sealed unsafe class IconifyingWindowManager : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const long SubstructureNotifyMask = 1L << 19;
    private const int MapNotify = 19;
    private const int ClientMessage = 33;
    private const int IconicState = 3;
    private const int NormalState = 1;
    private const int PropModeReplace = 0;

    private readonly IntPtr _display;
    private readonly ulong _changeState;
    private readonly ulong _wmState;
    private readonly Thread _thread;
    private volatile bool _stop;

    private IconifyingWindowManager(IntPtr display)
    {
        _display = display;
        _changeState = XInternAtom(display, "WM_CHANGE_STATE", 0);
        _wmState = XInternAtom(display, "WM_STATE", 0);
        XSelectInput(display, XDefaultRootWindow(display), SubstructureNotifyMask);
        XFlush(display);
        _thread = new Thread(Listen) { IsBackground = true, Name = "iconifying window manager" };
        _thread.Start();
    }

    /// <summary>Windows minimised so far (their ids), in order.</summary>
    public List<ulong> Minimised { get; } = new();

    /// <summary>Starts listening on the test display; null where there is no display or no libX11.</summary>
    public static IconifyingWindowManager? Start()
    {
        try
        {
            var display = XOpenDisplay(null);
            return display == IntPtr.Zero ? null : new IconifyingWindowManager(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private void Listen()
    {
        var ev = stackalloc byte[192];
        while (!_stop)
        {
            if (XPending(_display) == 0)
            {
                Thread.Sleep(10);
                continue;
            }
            XNextEvent(_display, ev);
            int type = *(int*)ev;
            // 64-bit layouts: XClientMessageEvent's window at 32, message_type at 40, data.l[0] at 56;
            // XMapEvent's window at 40.
            if (type == ClientMessage && *(ulong*)(ev + 40) == _changeState && *(long*)(ev + 56) == IconicState)
            {
                ulong window = *(ulong*)(ev + 32);
                lock (Minimised)
                    Minimised.Add(window);
                SetState(window, IconicState);
                XUnmapWindow(_display, window);
                XFlush(_display);
            }
            else if (type == MapNotify)
            {
                SetState(*(ulong*)(ev + 40), NormalState);
                XFlush(_display);
            }
        }
    }

    private void SetState(ulong window, long state)
    {
        var data = stackalloc long[2];
        data[0] = state;
        data[1] = 0;
        XChangeProperty(_display, window, _wmState, _wmState, 32, PropModeReplace, (byte*)data, 2);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(2000);
        XCloseDisplay(_display);
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XSelectInput(IntPtr display, ulong window, long mask);

    [DllImport(X11)]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport(X11)]
    private static extern int XUnmapWindow(IntPtr display, ulong window);

    [DllImport(X11)]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte* data, int elements);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);
}
