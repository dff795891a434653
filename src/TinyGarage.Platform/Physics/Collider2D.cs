using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>A 2D box or circle in the object's local units: takes pointer presses and meets triggers.</summary>
public sealed class Collider2D : Component
{
    // The transform keeps its world matrix from the scene's load on, so the first hit test makes nothing.
    protected internal override void Awake() => _ = Transform.WorldMatrix;

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Radius of a circle collider; 0 for a box.</summary>
    public float Radius { get; set; }

    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>Whether a world point lies on the collider (scale 0 hides it from the pointer).</summary>
    public bool Contains(Vector2 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(world, Transform.Position.Z), inverse);
        float x = local.X - Offset.X, y = local.Y - Offset.Y;
        if (Radius > 0)
            return x * x + y * y <= Radius * Radius;
        return MathF.Abs(x) <= Size.X / 2f && MathF.Abs(y) <= Size.Y / 2f;
    }

    /// <summary>The world-space axis-aligned box around the collider.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var half = Radius > 0 ? new Vector2(Radius) : Size / 2f;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector3(Offset.X + ((i & 1) == 0 ? -half.X : half.X), Offset.Y + ((i & 2) == 0 ? -half.Y : half.Y), 0);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }
}
