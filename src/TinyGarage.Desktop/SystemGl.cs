using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not pass on, taken from the system's own OpenGL library, which the window
/// has loaded already (each is in OpenGL since its first version, so every desktop's library has it). They act
/// on the window's current context, so they are called only while the window is open, on its thread.
/// </summary>
internal sealed unsafe class SystemGl
{
    private const uint Renderer = 0x1F01;

    /// <summary>GL_SCISSOR_TEST: whether drawing and clears are limited to the clipping rectangle.</summary>
    public const uint ScissorTest = 0x0C11;

    private readonly delegate* unmanaged<uint, void> _clear;
    private readonly delegate* unmanaged<double, double, void> _depthRange;
    private readonly delegate* unmanaged<uint, byte*> _getString;
    private readonly delegate* unmanaged<uint, byte> _isEnabled;

    private SystemGl(nint library)
    {
        _clear = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(library, "glClear");
        _depthRange = (delegate* unmanaged<double, double, void>)NativeLibrary.GetExport(library, "glDepthRange");
        _getString = (delegate* unmanaged<uint, byte*>)NativeLibrary.GetExport(library, "glGetString");
        _isEnabled = (delegate* unmanaged<uint, byte>)NativeLibrary.GetExport(library, "glIsEnabled");
    }

    /// <summary>The calls, or null where the system's OpenGL library or one of them is not found.</summary>
    public static SystemGl? TryLoad()
    {
        foreach (string name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            try
            {
                return new SystemGl(library);
            }
            catch (EntryPointNotFoundException)
            {
                // A library of that name without the calls: try the next name.
            }
        }
        return null;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
            return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
    }

    /// <summary>glClear with the buffers given (GL_DEPTH_BUFFER_BIT and the like).</summary>
    public void Clear(uint buffers) => _clear(buffers);

    /// <summary>glDepthRange: the window depths that the nearest and the farthest depth drawn go to.</summary>
    public void DepthRange(double near, double far) => _depthRange(near, far);

    /// <summary>glIsEnabled: whether a capability (such as <see cref="ScissorTest"/>) is on (rlgl turns them on and off, but cannot tell).</summary>
    public bool IsEnabled(uint capability) => _isEnabled(capability) != 0;

    /// <summary>The name of the context's renderer (GL_RENDERER), or an empty string.</summary>
    public string RendererName()
    {
        byte* name = _getString(Renderer);
        return name is null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
    }
}
