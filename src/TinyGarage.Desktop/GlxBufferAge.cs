using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>
/// How old the window's back buffer is, from GLX where the display reports it (GLX_EXT_buffer_age): 1 when it
/// holds the frame shown last, 0 when its pixels are undefined, more when buffers are swapped in turn. Mesa reports
/// it where it shows frames by swapping buffers (DRI3); where it copies the back buffer to the window instead (its
/// software rasteriser under X11 without DRI3, as here under Xvfb), the age is not reported and the back buffer is
/// the window's own, kept from frame to frame.
/// </summary>
internal sealed unsafe class GlxBufferAge
{
    private const int BackBufferAgeExt = 0x20F4;
    private const string Extension = "GLX_EXT_buffer_age";

    private readonly delegate* unmanaged<nint> _currentDisplay;
    private readonly delegate* unmanaged<nint> _currentDrawable;
    private readonly delegate* unmanaged<nint, nint, int, uint*, void> _queryDrawable;

    private GlxBufferAge(nint gl)
    {
        _currentDisplay = (delegate* unmanaged<nint>)NativeLibrary.GetExport(gl, "glXGetCurrentDisplay");
        _currentDrawable = (delegate* unmanaged<nint>)NativeLibrary.GetExport(gl, "glXGetCurrentDrawable");
        _queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)NativeLibrary.GetExport(gl, "glXQueryDrawable");
    }

    /// <summary>
    /// The ages of the current window's back buffer, or null where the display does not report them (or this is not
    /// GLX); called on the window's thread while its context is current.
    /// </summary>
    public static GlxBufferAge? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
            return null;
        try
        {
            var extensions = (delegate* unmanaged<nint, int, byte*>)NativeLibrary.GetExport(gl, "glXQueryExtensionsString");
            var age = new GlxBufferAge(gl);
            nint display = age._currentDisplay();
            if (display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
                return null;
            var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            byte* names = extensions(display, defaultScreen(display));
            string list = names is null ? "" : Marshal.PtrToStringUTF8((nint)names) ?? "";
            return Lists(list, Extension) ? age : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a space-separated extension list names the extension (whole names only).</summary>
    internal static bool Lists(string extensions, string name)
    {
        foreach (var range in extensions.AsSpan().Split(' '))
        {
            if (extensions.AsSpan(range).SequenceEqual(name))
                return true;
        }
        return false;
    }

    /// <summary>The current back buffer's age (0 when unknown).</summary>
    public int Age()
    {
        nint display = _currentDisplay(), drawable = _currentDrawable();
        if (display == 0 || drawable == 0)
            return 0;
        uint age = 0;
        _queryDrawable(display, drawable, BackBufferAgeExt, &age);
        return (int)age;
    }
}
