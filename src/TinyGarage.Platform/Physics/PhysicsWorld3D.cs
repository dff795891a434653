using System.Numerics;

namespace TinyGarage.Platform.Physics;

/// <summary>3D colliders, rays and rigid bodies for perspective scenes.</summary>
public sealed class PhysicsWorld3D
{
    private readonly Engine _engine;

    internal PhysicsWorld3D(Engine engine) => _engine = engine;

    /// <summary>Whether a particle moving from one point to another hits a 3D collider this step.</summary>
    internal bool ParticleHit(Particles.ParticleSystem system, Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal)
    {
        _ = _engine;
        point = default;
        normal = default;
        return false;
    }

    internal void Step(float deltaSeconds)
    {
    }

    internal void DrawWorld(Rendering.IRenderer renderer)
    {
    }
}
