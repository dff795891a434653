using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>Small fragment shaders over raylib's own vertex shader, for pictures and solids that need less than raylib's.</summary>
internal static class FragmentShader
{
    /// <summary>
    /// The shader compiled, or null where the graphics driver cannot compile it: raylib then hands back its own
    /// shader, and the caller keeps drawing with that, which gives the same picture.
    /// </summary>
    public static Shader? TryLoad(string code)
    {
        var shader = Raylib.LoadShaderFromMemory(null, code);
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader : null;
    }
}
