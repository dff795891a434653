using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>
/// A solid for rays and particles in a perspective scene: a box, sphere, upright cylinder or plane in the
/// object's local space (so it turns and scales with the object). Objects on the "IgnoreRaycast" layer are
/// skipped by rays but still stop particles.
/// </summary>
public sealed class Collider3D : Component
{
    // The transform keeps its world matrix from the scene's load on, so the first hit test makes nothing.
    protected internal override void Awake() => _ = Transform.WorldMatrix;

    public const string DefaultLayer = "Default";
    public const string IgnoreRaycastLayer = "IgnoreRaycast";

    public Collider3DShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            Reshaped();
        }
    }

    /// <summary>Centre of the shape in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Reshaped();
        }
    }

    /// <summary>Full size of a box; x and z extents of a plane (0 on both: endless).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Reshaped();
        }
    }

    /// <summary>Radius of a sphere or cylinder.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Reshaped();
        }
    }

    /// <summary>Height of a cylinder along local y.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Reshaped();
        }
    }

    private Collider3DShape _shape = Collider3DShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 1f;

    // The sphere around the whole shape in the world, kept for the world's quick look at which colliders a ray or
    // a particle may meet, and what it was made from: the transform's change stamp and the shape's version. A
    // change of shape counts as a transform change of the engine, so the world sees that something has moved.
    private int _shapeVersion;
    private long _boundsStamp = -1;
    private int _boundsShapeVersion = -1;

    /// <summary>Centre of the kept bounding sphere (see <see cref="KeepBounds"/>).</summary>
    internal Vector3 BoundsCenter;

    /// <summary>Radius of the kept bounding sphere.</summary>
    internal float BoundsRadius;

    /// <summary>False when the shape has no sphere around it (an endless plane, or sizes that are not finite): every ray may meet it.</summary>
    internal bool Bounded;

    /// <summary>Where the collider stands in the world's list of colliders, as the world last numbered them.</summary>
    internal int WorldIndex;

    private void Reshaped()
    {
        _shapeVersion++;
        AttachedObject?.NoteShapeChange();
    }

    /// <summary>Works out the bounding sphere again if the transform (or a parent) or the shape changed since it was last worked out.</summary>
    internal void KeepBounds()
    {
        long stamp = Transform.ChangeStamp;
        if (stamp == _boundsStamp && _shapeVersion == _boundsShapeVersion)
            return;
        var toWorld = Transform.WorldMatrix;
        Bounded = BoundingSphere(toWorld, out BoundsCenter, out BoundsRadius);
        _boundsStamp = stamp;
        _boundsShapeVersion = _shapeVersion;
    }

    /// <summary>
    /// What the quick test in <see cref="Raycast"/> would say from the kept bounding sphere (call
    /// <see cref="KeepBounds"/> first): true only where it is sure the ray passes wide of the shape.
    /// </summary>
    internal bool KeptBoundsMiss(in Ray3D ray, float maxDistance) =>
        Bounded && maxDistance >= 0 && SphereMisses(ray, maxDistance, BoundsCenter, BoundsRadius);

    public string Layer { get; set; } = DefaultLayer;

    public bool IgnoresRaycasts => string.Equals(Layer, IgnoreRaycastLayer, StringComparison.Ordinal);

    /// <summary>Whether rays and particles see it now: enabled, on an active object, not being removed.</summary>
    public bool IsLive => Enabled && !IsDestroyed && !PendingRemoval && GameObject is { PendingDestroy: false, ActiveInHierarchy: true };

    /// <summary>The first point where a world ray enters the shape within maxDistance; a ray starting inside sees nothing.</summary>
    public bool Raycast(in Ray3D ray, float maxDistance, out RaycastHit3D hit)
    {
        hit = default;
        var toWorld = Transform.WorldMatrix;
        if (MissesBoundingSphere(ray, maxDistance, toWorld))
            return false;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        // The local ray keeps the world parameter: world point = origin + t * direction at every t.
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!Intersect(origin, direction, out float t, out var localNormal) || t > maxDistance)
            return false;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
        hit = new RaycastHit3D(ray.GetPoint(t), normal, t, this);
        return true;
    }

    /// <summary>
    /// A quick test before the exact one: whether the ray passes wide of a sphere around the whole shape (an
    /// endless plane has none). Rays are cast every frame against every collider, and most of them miss.
    /// </summary>
    private bool MissesBoundingSphere(in Ray3D ray, float maxDistance, in Matrix4x4 toWorld) =>
        BoundingSphere(toWorld, out var center, out float radius) && SphereMisses(ray, maxDistance, center, radius);

    // The sphere around the whole shape in the world; false when there is none to test against (an endless
    // plane, or sizes that are not finite).
    private bool BoundingSphere(in Matrix4x4 toWorld, out Vector3 center, out float radius)
    {
        center = default;
        radius = 0;
        var half = Shape switch
        {
            Collider3DShape.Sphere => new Vector3(Radius),
            Collider3DShape.Cylinder => new Vector3(Radius, Height / 2f, Radius),
            Collider3DShape.Plane => new Vector3(Size.X / 2f, 0, Size.Z / 2f),
            _ => Size / 2f,
        };
        if (Shape == Collider3DShape.Plane && (Size.X <= 0 || Size.Z <= 0))
            return false;
        // No local length grows by more than this in the world (the matrix's whole size, shear included).
        float scale = MathF.Sqrt(
            new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared()
            + new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared()
            + new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).LengthSquared());
        // A little room for rounding: the exact test decides everything near the sphere.
        radius = half.Length() * scale * 1.001f + 1e-4f;
        center = Vector3.Transform(Center, toWorld);
        return float.IsFinite(radius) && float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(center.Z);
    }

    private static bool SphereMisses(in Ray3D ray, float maxDistance, Vector3 center, float radius)
    {
        float lengthSquared = ray.Direction.LengthSquared();
        if (!(lengthSquared > 1e-20f))
            return false;
        // The nearest point of the ray (from its origin on, within maxDistance) to the sphere's centre.
        var toCenter = center - ray.Origin;
        float t = Math.Clamp(Vector3.Dot(toCenter, ray.Direction) / lengthSquared, 0f, maxDistance);
        return Vector3.DistanceSquared(ray.GetPoint(t), center) > radius * radius;
    }

    private bool Intersect(Vector3 o, Vector3 d, out float t, out Vector3 normal) => Shape switch
    {
        Collider3DShape.Sphere => IntersectSphere(o, d, Radius, out t, out normal),
        Collider3DShape.Cylinder => IntersectCylinder(o, d, Radius, Height / 2f, out t, out normal),
        Collider3DShape.Plane => IntersectPlane(o, d, new Vector2(Size.X, Size.Z) / 2f, out t, out normal),
        _ => IntersectBox(o, d, Size / 2f, out t, out normal),
    };

    private static bool IntersectBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(o, i), di = Component(d, i), hi = Component(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            float t0 = (-hi - oi) / di, t1 = (hi - oi) / di;
            float entrySign = -1;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                entrySign = 1;
            }
            if (t0 > near)
            {
                near = t0;
                axis = i;
                sign = entrySign;
            }
            far = MathF.Min(far, t1);
            if (near > far)
                return false;
        }
        if (axis < 0 || near < 0)
            return false;
        t = near;
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        return true;
    }

    private static bool IntersectSphere(Vector3 o, Vector3 d, float radius, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(o, d);
        float c = Vector3.Dot(o, o) - radius * radius;
        if (c < 0 || a < 1e-20f)
            return false;
        float disc = b * b - a * c;
        if (disc < 0)
            return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0)
            return false;
        normal = o + d * t;
        return true;
    }

    private static bool IntersectCylinder(Vector3 o, Vector3 d, float radius, float halfHeight, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        bool insideRadius = o.X * o.X + o.Z * o.Z <= radius * radius;
        if (insideRadius && MathF.Abs(o.Y) <= halfHeight)
            return false;
        float best = float.PositiveInfinity;
        // The round side.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f && !insideRadius)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - radius * radius;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float ts = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * ts;
                if (ts >= 0 && MathF.Abs(y) <= halfHeight)
                {
                    best = ts;
                    var p = o + d * ts;
                    normal = new Vector3(p.X, 0, p.Z);
                }
            }
        }
        // The two flat ends.
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            for (int end = -1; end <= 1; end += 2)
            {
                float tc = (end * halfHeight - o.Y) / d.Y;
                if (tc < 0 || tc >= best)
                    continue;
                var p = o + d * tc;
                if (p.X * p.X + p.Z * p.Z <= radius * radius && (end > 0 ? o.Y >= halfHeight : o.Y <= -halfHeight))
                {
                    best = tc;
                    normal = new Vector3(0, end, 0);
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        t = best;
        return true;
    }

    private static bool IntersectPlane(Vector3 o, Vector3 d, Vector2 half, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (MathF.Abs(d.Y) < 1e-12f)
            return false;
        t = -o.Y / d.Y;
        if (t < 0)
            return false;
        var p = o + d * t;
        bool endless = half.X <= 0 && half.Y <= 0;
        if (!endless && (MathF.Abs(p.X) > half.X || MathF.Abs(p.Z) > half.Y))
            return false;
        normal = new Vector3(0, o.Y >= 0 ? 1 : -1, 0);
        return true;
    }

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
