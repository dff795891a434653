using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>
/// A body moved by forces and gravity, stepped once per frame after the particles. Free bodies move and spin
/// without contacts; a hinged body (a lid, a door) only turns about one axis through its hinge anchor, within
/// limits, and a spring pulls it back toward its target angle.
/// <para>Force mode <see cref="ForceMode.Force"/> acts over the frame (force × frame time); torques come from
/// the lever between the point of the force and the centre of mass (free) or the hinge line (hinged).</para>
/// </summary>
public sealed class Rigidbody3D : Component
{
    private const float DegToRad = MathF.PI / 180f;

    private Vector3 _force;
    private Vector3 _torque;
    private Vector3 _linearImpulse;
    private Vector3 _angularImpulse;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _hingeAnchorParent;
    private Vector3 _hingeAxisParent = Vector3.UnitX;
    private bool _hingeReady;

    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by the transform (forces are ignored).</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Loss of linear speed per second (a fraction of the speed).</summary>
    public float Drag { get; set; }

    /// <summary>Loss of turning speed per second (a fraction of the speed).</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Moment of inertia; 0 works one out from the mass (and, hinged, the distance to the hinge).</summary>
    public float Inertia { get; set; }

    /// <summary>Centre of mass in local units.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Turning speed in radians per second (world axis × rate for a free body).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Turns only about the hinge; set the hinge fields before the body's first step.</summary>
    public bool HasHinge { get; set; }

    /// <summary>A point on the hinge line, in the body's local units.</summary>
    public Vector3 HingeAnchor { get; set; }

    /// <summary>The hinge line's direction, in the body's local axes.</summary>
    public Vector3 HingeAxis { get; set; } = Vector3.UnitX;

    /// <summary>Lowest and highest hinge angle in degrees from the pose the body had when created.</summary>
    public Vector2 HingeLimits { get; set; } = new(-180f, 180f);

    /// <summary>Spring torque per radian away from the target angle.</summary>
    public float HingeSpring { get; set; }

    /// <summary>Damping torque per radian per second.</summary>
    public float HingeDamper { get; set; }

    /// <summary>The angle in degrees the spring pulls toward.</summary>
    public float HingeTargetAngle { get; set; }

    /// <summary>Share of the turning speed kept (reversed) when the hinge meets a limit.</summary>
    public float HingeBounce { get; set; }

    /// <summary>The hinge's present angle in degrees from the starting pose.</summary>
    public float HingeAngle { get; private set; }

    /// <summary>The hinge's turning speed in degrees per second.</summary>
    public float HingeSpeed { get; private set; }

    protected internal override void Awake()
    {
        if (HasHinge)
            EnsureHinge();
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
            _linearImpulse += force;
        else
            _force += force;
    }

    /// <summary>A force at a world point: it pushes the body and turns it by its lever about the centre of mass or the hinge.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var pivot = HasHinge ? HingeWorld().Anchor : WorldCenterOfMass;
        var torque = Vector3.Cross(worldPoint - pivot, force);
        if (mode == ForceMode.Impulse)
        {
            _linearImpulse += force;
            _angularImpulse += torque;
        }
        else
        {
            _force += force;
            _torque += torque;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
            _angularImpulse += torque;
        else
            _torque += torque;
    }

    public Vector3 WorldCenterOfMass => Vector3.Transform(CenterOfMass, Transform.LocalToWorld);

    /// <summary>The hinge line in world space (anchor point and unit axis), following a moving parent.</summary>
    public (Vector3 Anchor, Vector3 Axis) HingeWorld()
    {
        EnsureHinge();
        var parent = Transform.Parent;
        if (parent is null)
            return (_hingeAnchorParent, _hingeAxisParent);
        var axis = Vector3.Transform(_hingeAxisParent, parent.Rotation);
        return (Vector3.Transform(_hingeAnchorParent, parent.LocalToWorld), Vector3.Normalize(axis));
    }

    internal void Step(float dt, Vector3 gravity)
    {
        if (dt <= 0 || IsKinematic || Mass <= 0)
        {
            ClearForces();
            return;
        }
        if (HasHinge)
            StepHinge(dt, gravity);
        else
            StepFree(dt, gravity);
        ClearForces();
    }

    private void StepFree(float dt, Vector3 gravity)
    {
        var acceleration = _force / Mass + (UseGravity ? gravity : Vector3.Zero);
        var velocity = Velocity + acceleration * dt + _linearImpulse / Mass;
        velocity *= 1f / (1f + MathF.Max(0, Drag) * dt);
        Velocity = velocity;
        float inertia = Inertia > 0 ? Inertia : 0.1f * Mass;
        var spin = AngularVelocity + (_torque * dt + _angularImpulse) / inertia;
        spin *= 1f / (1f + MathF.Max(0, AngularDrag) * dt);
        AngularVelocity = spin;
        Transform.Position += velocity * dt;
        float rate = spin.Length();
        if (rate > 1e-9f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * dt) * Transform.Rotation);
    }

    private void StepHinge(float dt, Vector3 gravity)
    {
        var (anchor, axis) = HingeWorld();
        float torque = Vector3.Dot(_torque, axis);
        float impulse = Vector3.Dot(_angularImpulse, axis);
        if (UseGravity)
            torque += Vector3.Dot(Vector3.Cross(WorldCenterOfMass - anchor, gravity * Mass), axis);
        float angle = HingeAngle * DegToRad;
        float speed = HingeSpeed * DegToRad;
        torque += -HingeSpring * (angle - HingeTargetAngle * DegToRad) - HingeDamper * speed;
        float inertia = HingeInertia(anchor, axis);
        speed += (torque * dt + impulse) / inertia;
        speed *= 1f / (1f + MathF.Max(0, AngularDrag) * dt);
        angle += speed * dt;
        float min = MathF.Min(HingeLimits.X, HingeLimits.Y), max = MathF.Max(HingeLimits.X, HingeLimits.Y);
        float degrees = angle / DegToRad;
        if (degrees < min)
        {
            degrees = min;
            if (speed < 0)
                speed = -speed * HingeBounce;
        }
        else if (degrees > max)
        {
            degrees = max;
            if (speed > 0)
                speed = -speed * HingeBounce;
        }
        HingeAngle = degrees;
        HingeSpeed = speed / DegToRad;
        angle = degrees * DegToRad;
        ApplyHingePose(angle);
    }

    private float HingeInertia(Vector3 anchor, Vector3 axis)
    {
        if (Inertia > 0)
            return Inertia;
        // A thin plate turning about one edge: m (2d)^2 / 3, d the distance from the hinge line to the centre of mass.
        var offset = WorldCenterOfMass - anchor;
        var across = offset - Vector3.Dot(offset, axis) * axis;
        return MathF.Max(1e-3f, Mass * 4f * across.LengthSquared() / 3f);
    }

    private void ApplyHingePose(float angle)
    {
        var turn = Quaternion.CreateFromAxisAngle(_hingeAxisParent, angle);
        Transform.LocalRotation = turn * _restRotation;
        Transform.LocalPosition = _hingeAnchorParent + Vector3.Transform(_restPosition - _hingeAnchorParent, turn);
        Velocity = Vector3.Zero;
    }

    // The hinge is fixed in the parent's space from the pose the body has when it first needs it.
    private void EnsureHinge()
    {
        if (_hingeReady)
            return;
        _hingeReady = true;
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        var local = Matrix4x4.CreateScale(Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(_restRotation) * Matrix4x4.CreateTranslation(_restPosition);
        _hingeAnchorParent = Vector3.Transform(HingeAnchor, local);
        var axis = Vector3.Transform(HingeAxis, _restRotation);
        _hingeAxisParent = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
    }

    private void ClearForces()
    {
        _force = _torque = _linearImpulse = _angularImpulse = Vector3.Zero;
    }
}
