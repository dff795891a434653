using System.Numerics;
using TinyGarage.Platform.Hosting;

namespace TinyGarage.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with world-space views.
/// World space: x right, y up, z into the screen (the 2D camera looks along +z).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(Engine engine)
    {
        _engine = engine;
        GameObject = null!;
    }

    private readonly Engine _engine;

    public GameObject GameObject { get; internal set; }

    /// <summary>The parent's transform, kept here so world positions need not go through the objects.</summary>
    public Transform? Parent
    {
        get => _parent;
        internal set
        {
            _parent = value;
            Touch();
        }
    }

    private Transform? _parent;

    // When this transform's own values or its parent last changed, by the engine's count of transform changes;
    // a world matrix worked out since then, and when (see WorldMatrix). The matrix is kept apart, made for the
    // transforms asked for one, so that the values every frame writes lie in few cache lines of every transform.
    private long _changed;
    private KeptMatrix? _kept;

    private sealed class KeptMatrix
    {
        public long Stamp = -1;
        public Matrix4x4 World;
    }

    private void Touch() => _changed = _engine.NextTransformChange();

    /// <summary>When this transform or one of its parents last changed (so what is kept of its world matrix can tell it is out of date).</summary>
    internal long ChangeStamp
    {
        get
        {
            long latest = _changed;
            for (var p = _parent; p is not null; p = p._parent)
            {
                if (p._changed > latest)
                    latest = p._changed;
            }
            return latest;
        }
    }

    /// <summary>
    /// <see cref="LocalToWorld"/>, worked out again only when this transform or one of its parents has changed
    /// since the last time: for what reads many world matrices a frame (drawing, triggers, the colliders every ray
    /// of a frame is tested against).
    /// </summary>
    internal Matrix4x4 WorldMatrix
    {
        get
        {
            long latest = ChangeStamp;
            var kept = _kept ??= new KeptMatrix();
            if (latest != kept.Stamp)
            {
                kept.World = LocalToWorld;
                kept.Stamp = latest;
            }
            return kept.World;
        }
    }

    /// <summary><see cref="Position"/>, through the parent's kept <see cref="WorldMatrix"/>: for what reads many positions a frame.</summary>
    internal Vector3 KeptPosition => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler degrees in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Platform.Scenes.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Platform.Scenes.EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.LocalToWorld);
        }
        set
        {
            var parent = Parent;
            if (parent is null)
            {
                _localPosition = value;
                Touch();
                return;
            }
            if (Matrix4x4.Invert(parent.LocalToWorld, out var inverse))
            {
                _localPosition = Vector3.Transform(value, inverse);
                Touch();
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localRotation : parent.Rotation * _localRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Platform.Scenes.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Platform.Scenes.EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Sets the world (or local) rotation from Euler degrees. A quaternion made from angles is of unit length
    /// already, so it is kept as made rather than normalised again (tweens turn objects this way every frame).
    /// </summary>
    internal void SetEulerAngles(Vector3 degrees, bool local)
    {
        var q = Platform.Scenes.EulerAngles.ToQuaternion(degrees);
        var parent = Parent;
        if (local || parent is null)
        {
            _localRotation = q;
            Touch();
        }
        else
        {
            LocalRotation = Quaternion.Inverse(parent.Rotation) * q;
        }
    }

    /// <summary>Scale of the object in the world (the product of its own and its parents' scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    /// <summary>Maps local coordinates (row vectors) to world coordinates.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            var parent = Parent;
            return parent is null ? local : local * parent.LocalToWorld;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Turns the object by Euler degrees, about its own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Platform.Scenes.EulerAngles.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Moves the object by an offset along its own axes (Self) or the world's.</summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(offset, Rotation) : offset;
    }

    /// <summary>Turns the object so that its forward (+z) axis points at a world point, with world up as up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var forward = worldPoint - Position;
        if (forward.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
            right = Vector3.Cross(Vector3.UnitX, forward).LengthSquared() > 1e-12f ? Vector3.UnitX : Vector3.UnitZ;
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
