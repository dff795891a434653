using System.Numerics;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Keeps the pointer marker over the ground point under the pointer, at height 5, every frame, pressed or not.</summary>
public sealed class ReticleMovement : Component
{
    private const float Height = 5f;

    private readonly List<RaycastHit3D> _hits = new(16);

    protected override void Update()
    {
        // Only the ground's colliders: the last ground hit along the ray is where the ring goes.
        Engine.Physics3D.RaycastAll(Engine.Physics3D.PointerRay(), _hits, "ground");
        foreach (var hit in _hits)
            Transform.Position = new Vector3(hit.Point.X, Height, hit.Point.Z);
    }
}
