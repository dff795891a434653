using System.Numerics;

namespace TinyGarage.Platform.Rendering;

/// <summary>
/// The letterboxed 16:9 view of the orthographic main camera inside a window of any size, with an optional strip
/// of its own above it (the banner's: no pixel of the scene is ever under the banner). The scene and its strip
/// together are the frame, centred in the window; TopStripShare is the strip's share of the frame's height.
/// World y from -HalfHeight to +HalfHeight fills the viewport height; x follows from the 16:9 aspect; world points
/// above the scene's top edge map into the strip.
/// </summary>
public readonly record struct ScreenView(int WindowWidth, int WindowHeight, Vector2 CameraCenter, float HalfHeight = ScreenView.DefaultHalfHeight, float TopStripShare = 0)
{
    public const float DefaultHalfHeight = 3.2f;
    public const float Aspect = 16f / 9f;

    /// <summary>
    /// The banner's strip: a fifteenth of the frame, 48 of 720 pixels, so the scene below is 672 pixels high at 105
    /// pixels a unit, and the banner (0.45 units) fits in the strip's 0.457.
    /// </summary>
    public const float BannerStripShare = 1f / 15f;

    public float HalfWidth => HalfHeight * Aspect;

    /// <summary>The game's view: a 16:9 scene with the banner's strip above it.</summary>
    public static ScreenView Game(int windowWidth, int windowHeight) =>
        new(windowWidth, windowHeight, Vector2.Zero, DefaultHalfHeight, BannerStripShare);

    /// <summary>Height in world units of the strip above a scene whose camera shows that half height.</summary>
    public static float StripHeight(float halfHeight, float share) => share > 0 && share < 1 ? 2f * halfHeight * share / (1f - share) : 0f;

    /// <summary>The scene and its strip together, letterboxed in the window: x, y, width, height in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Frame
    {
        get
        {
            var (x, y, w, h, _) = Layout;
            return (x, y, w, h);
        }
    }

    /// <summary>Viewport rectangle of the scene in window pixels: x, y, width, height (below the strip).</summary>
    public (float X, float Y, float Width, float Height) Viewport
    {
        get
        {
            var (x, y, w, h, strip) = Layout;
            return (x, y + strip, w, h - strip);
        }
    }

    private (float X, float Y, float Width, float Height, float Strip) Layout
    {
        get
        {
            float w = WindowWidth, h = WindowHeight;
            if (w <= 0 || h <= 0)
                return (0, 0, 0, 0, 0);
            float keep = TopStripShare > 0 && TopStripShare < 1 ? 1f - TopStripShare : 1f;
            float aspect = Aspect * keep;
            float fx, fy, fw, fh;
            if (w / h > aspect)
            {
                fh = h;
                fw = h * aspect;
                fx = (w - fw) / 2f;
                fy = 0;
            }
            else
            {
                fw = w;
                fh = w / aspect;
                fx = 0;
                fy = (h - fh) / 2f;
            }
            // The scene's height is worked out first and the strip is what is left, so both are whole pixels
            // where the window allows (672 and 48 of 720).
            float scene = fh * keep;
            return (fx, fy, fw, fh, fh - scene);
        }
    }

    /// <summary>The window point the camera centre is drawn at; the frame is centred across, so x is the window's middle.</summary>
    private Vector2 Centre
    {
        get
        {
            var (_, y, w, h) = Viewport;
            return new Vector2(WindowWidth / 2f, y + h / 2f);
        }
    }
    /// <summary>Window pixels per world unit (112.5 at 1280x720).</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * HalfHeight);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var centre = Centre;
        float ppu = PixelsPerUnit;
        return new Vector2(
            centre.X + (world.X - CameraCenter.X) * ppu,
            centre.Y - (world.Y - CameraCenter.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var centre = Centre;
        float ppu = PixelsPerUnit;
        if (ppu <= 0)
            return CameraCenter;
        return new Vector2(
            CameraCenter.X + (screen.X - centre.X) / ppu,
            CameraCenter.Y - (screen.Y - centre.Y) / ppu);
    }
}
