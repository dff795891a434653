using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>Where a ray met a 3D collider: the point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit3D(Vector3 Point, Vector3 Normal, float Distance, Collider3D Collider)
{
    public GameObject GameObject => Collider.GameObject;
}
