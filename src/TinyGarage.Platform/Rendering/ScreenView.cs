using System.Numerics;

namespace TinyGarage.Platform.Rendering;

/// <summary>
/// The letterboxed 16:9 view of the orthographic main camera inside a window of any size.
/// World y from -HalfHeight to +HalfHeight fills the viewport height; x follows from the 16:9 aspect.
/// </summary>
public readonly record struct ScreenView(int WindowWidth, int WindowHeight, Vector2 CameraCenter, float HalfHeight = ScreenView.DefaultHalfHeight)
{
    public const float DefaultHalfHeight = 3.2f;
    public const float Aspect = 16f / 9f;

    public float HalfWidth => HalfHeight * Aspect;

    /// <summary>Viewport rectangle in window pixels: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Viewport
    {
        get
        {
            float w = WindowWidth, h = WindowHeight;
            if (w <= 0 || h <= 0)
                return (0, 0, 0, 0);
            if (w / h > Aspect)
            {
                float vw = h * Aspect;
                return ((w - vw) / 2f, 0, vw, h);
            }
            float vh = w / Aspect;
            return (0, (h - vh) / 2f, w, vh);
        }
    }

    /// <summary>Window pixels per world unit (112.5 at 1280x720).</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * HalfHeight);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var vp = Viewport;
        float ppu = PixelsPerUnit;
        return new Vector2(
            vp.X + vp.Width / 2f + (world.X - CameraCenter.X) * ppu,
            vp.Y + vp.Height / 2f - (world.Y - CameraCenter.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var vp = Viewport;
        float ppu = PixelsPerUnit;
        if (ppu <= 0)
            return CameraCenter;
        return new Vector2(
            CameraCenter.X + (screen.X - vp.X - vp.Width / 2f) / ppu,
            CameraCenter.Y - (screen.Y - vp.Y - vp.Height / 2f) / ppu);
    }
}
