using System.Runtime.CompilerServices;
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

    /// <summary>One empty buffer slot per particle system.</summary>
    public static ParticleCollisionEvent[][] EmptySlots(List<ParticleSystem> systems)
    {
        var slots = new ParticleCollisionEvent[systems.Count][];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = [];
        return slots;
    }

    /// <summary>
    /// Sizes each buffer by its system's count of collision events in this frame, then fills it with that
    /// system's events against <paramref name="hit"/>, the object the callback named, and writes into
    /// <paramref name="filled"/> how many entries each query filled. Only those entries are water that reached
    /// the object; the rest of a buffer is unused room, which callers do not walk.
    /// </summary>
    public static void Refill(List<ParticleSystem> systems, ParticleCollisionEvent[][] buffers, int[] filled, GameObject hit)
    {
        var kept = Kept.GetValue(buffers, static b => new BuffersBySize[b.Length]);
        for (int i = 0; i < systems.Count; i++)
            buffers[i] = (kept[i] ??= new BuffersBySize()).Cleared(systems[i].CollisionEventCount());
        for (int i = 0; i < systems.Count; i++)
            filled[i] = systems[i].GetCollisionEvents(hit, buffers[i]);
    }

    /// <summary>
    /// Buffers already made for a slot, by length. A refilled buffer is a cleared one of exactly the count's
    /// length, the same as a new one would be, so the spray does not allocate a buffer per system every frame.
    /// </summary>
    private static readonly ConditionalWeakTable<ParticleCollisionEvent[][], BuffersBySize[]> Kept = new();

    private sealed class BuffersBySize
    {
        private const int MostLengths = 64;
        private readonly Dictionary<int, ParticleCollisionEvent[]> _byLength = new();

        public ParticleCollisionEvent[] Cleared(int length)
        {
            if (length <= 0)
                return [];
            if (_byLength.TryGetValue(length, out var buffer))
            {
                Array.Clear(buffer);
                return buffer;
            }
            if (_byLength.Count >= MostLengths)
                _byLength.Clear();
            buffer = new ParticleCollisionEvent[length];
            _byLength[length] = buffer;
            return buffer;
        }
    }
}
