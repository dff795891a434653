using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>
/// One particle of a system meeting a 3D collider in the current frame. The default value (an entry a query
/// did not fill) lies at the world origin and names no object.
/// </summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Collider3D? Collider)
{
    /// <summary>The object whose collider was hit, or null for an empty entry.</summary>
    public GameObject? ColliderObject => Collider?.GameObject;
}
