using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Particles;

/// <summary>A particle system's collision events of the current frame, asked of the system itself.</summary>
public static class ParticlePhysicsExtensions
{
    /// <summary>How many collision events the system made in the current frame, against every object.</summary>
    public static int CollisionEventCount(this ParticleSystem system) => system.Scene.System<PhysicsWorld3D>().CollisionEventCount(system);

    /// <summary>Fills the buffer with the current frame's events against one object; returns how many were written.</summary>
    public static int GetCollisionEvents(this ParticleSystem system, GameObject other, ParticleCollisionEvent[] into) =>
        system.Scene.System<PhysicsWorld3D>().GetCollisionEvents(system, other, into);
}
