/*
 * Keeps attached particle systems in attach order; each Step first sweeps out destroyed ones if a
 * detach was noted, then simulates the rest against the 3D physics world.
 */
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Particles;

/// <summary>The frame's particle systems: each emits and moves its particles by the frame's length, in creation order.</summary>
internal sealed class ParticleRunner(PhysicsWorld3D world) : IComponentSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private bool _detached;

    public bool Keeps(Type type) => typeof(ParticleSystem).IsAssignableFrom(type);

    public void Attach(Component component) => _systems.Add((ParticleSystem)component);

    /// <summary>
    /// Only sets a flag: a detach during Step then cannot shift the indices its loop is using, and
    /// several detaches share one sweep.
    /// </summary>
    public void Detach(Component component) => _detached = true;

    internal void Step(in FrameTime time)
    {
        if (_detached)
        {
            _detached = false;
            _systems.RemoveAll(static p => p.IsDestroyed);
        }
        float dt = time.Delta;
        for (int i = 0; i < _systems.Count; i++)
        {
            var p = _systems[i];
            if (!p.IsDestroyed && !p.PendingRemoval)
                p.Simulate(dt, world);
        }
    }
}
