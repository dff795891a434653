using System.Numerics;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>A press (Down) or release of the primary button, at a point in window pixels.</summary>
internal readonly record struct ButtonEvent(bool Down, Vector2 Position);

/// <summary>
/// The primary button's presses and releases straight from the window system, every one in order. Raylib keeps
/// one button state per poll, so a press and release inside one poll (a quick click, a touchpad's tap) leave no
/// trace there, and a release it does not see leaves a drag hanging; a source under it sees both.
/// </summary>
internal interface IPointerButtons : IDisposable
{
    /// <summary>
    /// Copies the events since the last call, oldest first, into the span (as many as fit; the rest wait) and
    /// returns how many. Positions are relative to the window's top-left corner, which is given in screen pixels.
    /// </summary>
    int Read(Span<ButtonEvent> into, Vector2 windowOrigin);
}

/// <summary>Opens the button source of the system the game runs on.</summary>
internal static class PointerButtons
{
    /// <summary>
    /// The system's source, or null where there is none (the host then reads raylib's button state alone).
    /// Linux reads XInput2's raw button events on a connection of its own; Windows subclasses the game window's
    /// message procedure, macOS adds a local event monitor for the window's mouse-down and mouse-up events (both
    /// from raylib's window handle; they need the window open).
    /// </summary>
    public static unsafe IPointerButtons? Open(Log log)
    {
        if (OperatingSystem.IsLinux())
            return X11RawButtons.TryOpen(log);
        if (OperatingSystem.IsWindows() && IntPtr.Size == 8)
            return Win32WindowButtons.TryOpen((IntPtr)Raylib_cs.Raylib.GetWindowHandle(), log);
        if (OperatingSystem.IsMacOS())
            return MacEventButtons.TryOpen((IntPtr)Raylib_cs.Raylib.GetWindowHandle(), Raylib_cs.Raylib.GetMousePosition, log);
        return null;
    }
}
