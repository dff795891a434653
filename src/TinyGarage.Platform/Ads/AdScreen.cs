using System.Numerics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Ads;

/// <summary>The visible view in world units, which ads are laid out in: its centre and half extents.</summary>
internal readonly record struct AdScreen(Vector2 Center, float HalfWidth, float HalfHeight)
{
    public static AdScreen Of(ICameraView view)
    {
        var camera = view.MainCamera;
        return new AdScreen(new Vector2(camera.Position.X, camera.Position.Y), camera.HalfHeight * ScreenView.Aspect, camera.HalfHeight);
    }

    public float Left => Center.X - HalfWidth;

    public float Right => Center.X + HalfWidth;

    public float Top => Center.Y + HalfHeight;

    public float Bottom => Center.Y - HalfHeight;

    public static bool Inside(Vector2 point, Vector2 center, Vector2 size) =>
        MathF.Abs(point.X - center.X) <= size.X / 2f && MathF.Abs(point.Y - center.Y) <= size.Y / 2f;
}
