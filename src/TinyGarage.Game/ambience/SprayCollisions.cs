using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>
/// The collision buffers shared by the sprinkler's water components: one buffer per particle system of the
/// object and its children, refilled on each collision callback with the events against the object that was
/// hit, and a count per buffer of the entries the query filled.
/// </summary>
internal static class SprayCollisions
{
    /// <summary>The particle systems of an object and its children, in hierarchy order, own object first.</summary>
    public static List<ParticleSystem> SystemsOf(GameObject obj)
    {
        var systems = new List<ParticleSystem>();
        obj.GetComponentsInChildren(systems);
        return systems;
    }

    /// <summary>
    /// One buffer per particle system, made when the scene loads with room for an event from each of the
    /// system's particles (a particle makes at most one a frame), so spraying makes no buffer as it goes.
    /// </summary>
    public static ParticleCollisionEvent[][] EmptySlots(List<ParticleSystem> systems)
    {
        var slots = new ParticleCollisionEvent[systems.Count][];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new ParticleCollisionEvent[systems[i].MaxParticles];
        return slots;
    }

    /// <summary>
    /// Fills each buffer with its system's events of this frame against <paramref name="hit"/>, the object the
    /// callback named, and writes into <paramref name="filled"/> how many entries each query filled. Only those
    /// entries are water that reached the object; the rest of a buffer is unused room (or an earlier frame's
    /// events), which callers do not walk. A buffer is made larger only for a system given more particles since.
    /// </summary>
    public static void Refill(List<ParticleSystem> systems, ParticleCollisionEvent[][] buffers, int[] filled, GameObject hit)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            int count = systems[i].CollisionEventCount();
            if (buffers[i].Length < count)
                buffers[i] = new ParticleCollisionEvent[Math.Max(count, systems[i].MaxParticles)];
            filled[i] = systems[i].GetCollisionEvents(hit, buffers[i]);
        }
    }
}
