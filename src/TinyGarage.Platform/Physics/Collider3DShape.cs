namespace TinyGarage.Platform.Physics;

/// <summary>The solid a <see cref="Collider3D"/> stands for, in its object's local space.</summary>
public enum Collider3DShape
{
    Box,
    Sphere,

    /// <summary>Upright along the local y axis, centred on the collider's centre.</summary>
    Cylinder,

    /// <summary>The local xz plane through the centre, two-sided; endless when its size is 0.</summary>
    Plane,
}
