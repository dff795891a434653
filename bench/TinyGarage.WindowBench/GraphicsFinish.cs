using System.Runtime.InteropServices;

namespace TinyGarage.WindowBench;

/// <summary>
/// OpenGL's glFinish: returns once everything drawn so far is on the back buffer. A software rasteriser draws a
/// frame's triangles only when asked to, on threads of its own, so timing a frame's drawing needs it.
/// </summary>
public static unsafe class GraphicsFinish
{
    private static readonly delegate* unmanaged<void> Finish = Load();

    /// <summary>Whether the function was found (in the system's OpenGL library).</summary>
    public static bool Available => Finish != null;

    /// <summary>Waits for the drawing under way in the current OpenGL context; does nothing where it was not found.</summary>
    public static void Wait()
    {
        if (Finish != null)
            Finish();
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFinish", out var finish))
                return (delegate* unmanaged<void>)finish;
        }
        return null;
    }
}
