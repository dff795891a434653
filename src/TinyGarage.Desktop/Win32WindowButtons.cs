using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// The mouse buttons on Windows, read from the game window's own messages: its window procedure is subclassed
/// (from raylib's window handle) so every WM_LBUTTONDOWN and WM_LBUTTONUP is noted, in order, before raylib sees
/// it. The window captures the mouse while a button is held, so a release outside it still comes here; losing
/// the capture (another window took it) counts as a release. Messages arrive while raylib polls, on the game's
/// thread, so the queue needs no lock. Only one game window exists, hence one subclass at a time.
/// </summary>
internal sealed unsafe class Win32WindowButtons : IPointerButtons
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;
    private const uint WmCaptureChanged = 0x0215;
    private const int QueueLength = 64;

    private static readonly ButtonQueue Queue = new(QueueLength);
    private static bool _held;
    private static IntPtr _previous;
    private static Win32WindowButtons? _current;

    private readonly IntPtr _window;

    private Win32WindowButtons(IntPtr window) => _window = window;

    /// <summary>Subclasses the game window; null (with one line in the log) when it cannot.</summary>
    public static Win32WindowButtons? TryOpen(IntPtr window, Log log)
    {
        if (!OperatingSystem.IsWindows() || window == IntPtr.Zero || _current is not null)
            return null;
        try
        {
            delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr> procedure = &WindowProcedure;
            Queue.Clear();
            _held = false;
            _previous = SetWindowLongPtrW(window, GwlpWndProc, (IntPtr)procedure);
            if (_previous == IntPtr.Zero)
            {
                log.Info(X11RawButtons.UnavailableMessage);
                return null;
            }
            _current = new Win32WindowButtons(window);
            return _current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info(X11RawButtons.UnavailableMessage);
            return null;
        }
    }

    public int Read(Span<ButtonEvent> into, Vector2 windowOrigin) => Queue.Read(into);

    public void Dispose()
    {
        if (!ReferenceEquals(_current, this))
            return;
        SetWindowLongPtrW(_window, GwlpWndProc, _previous);
        _current = null;
        _previous = IntPtr.Zero;
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static IntPtr WindowProcedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        switch (message)
        {
            case WmLButtonDown:
                _held = true;
                Note(true, lParam);
                break;
            case WmLButtonUp:
                _held = false;
                Note(false, lParam);
                break;
            case WmCaptureChanged when _held:
                _held = false;
                Note(false, new IntPtr(-1));
                break;
        }
        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    /// <summary>The client point of a mouse message: signed 16-bit x and y in lParam's low and high words.</summary>
    private static void Note(bool down, IntPtr lParam)
    {
        long value = lParam.ToInt64();
        var at = value == -1 ? new Vector2(-1, -1) : new Vector2((short)(value & 0xFFFF), (short)((value >> 16) & 0xFFFF));
        Queue.Note(new ButtonEvent(down, at));
    }

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
