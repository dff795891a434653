using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game;

/// <summary>
/// What the player can see of a flat scene and pick up in it: things a child lets go of must stay inside it, and
/// not under a button, or they are put back where the drag began.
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

    /// <summary>
    /// Whether a tool left where it is could not be picked up again: the topmost thing under the middle of its grab
    /// area is a button (drawn over it, and taking the press).
    /// </summary>
    public static bool IsUnderAButton(this Engine engine, GameObject tool)
    {
        if (tool.GetComponent<Collider2D>() is not { } collider)
            return false;
        var centre = collider.WorldBounds.Center;
        var hit = engine.Physics2D.HitTest(new Vector2(centre.X, centre.Y));
        return hit is not null && hit.GameObject != tool && hit.GameObject.GetComponent<Button>() is not null;
    }
}
