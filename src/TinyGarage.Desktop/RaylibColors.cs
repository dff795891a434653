using TinyGarage.Platform;

namespace TinyGarage.Desktop;

/// <summary>Engine colours are unclamped floats; raylib wants bytes, so clamping happens only here, at draw time.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
