using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Game;

/// <summary>
/// What the player can see of a flat scene: things a child lets go of must stay inside it, or they are put back
/// where the drag began.
/// </summary>
internal static class InSight
{
    /// <summary>How far inside the view's edge a thing's centre has to be for enough of it to show to be picked up.</summary>
    public const float Margin = 0.3f;

    /// <summary>Whether a world point lies inside the main camera's view, at least <see cref="Margin"/> from its edge.</summary>
    public static bool Sees(this Engine engine, Vector3 world)
    {
        var camera = engine.MainCamera;
        float halfHeight = camera.HalfHeight - Margin;
        float halfWidth = camera.HalfHeight * ScreenView.Aspect - Margin;
        return MathF.Abs(world.X - camera.Position.X) < halfWidth && MathF.Abs(world.Y - camera.Position.Y) < halfHeight;
    }
}
