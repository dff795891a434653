/*
 * Builds random 3D colliders and compares the engine's ray and particle queries with plain loops
 * over the same colliders. Each case runs six rounds: a batch of queries, then Change, which
 * alters the scene so that the next round would expose stale bounds. BruteForce and
 * NearestAlongStep work out the expected answers by asking the colliders one by one. All random
 * values come from one seeded generator, so a case repeats exactly, but an added or removed draw
 * shifts all that follow.
 */
using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Platform;

/// <summary>
/// The world's quick look at which colliders a ray may meet changes no answer: rays, named rays and particle
/// steps find exactly what testing every collider in creation order finds, while colliders move, turn, grow,
/// change shape, go out and come and go.
/// </summary>
public class RaycastBroadPhaseTests
{
    /// <summary>
    /// The spread sets how crowded the space is: 40 colliders within 1 unit of the centre mostly
    /// overlap, while 150 within 400 leave most rays with few candidates.
    /// </summary>
    [Theory]
    // key, colliders, how far apart they stand, rays per round
    [InlineData(1, 12, 6f, 200)]
    [InlineData(2, 60, 40f, 200)]
    [InlineData(3, 150, 400f, 150)]
    [InlineData(4, 40, 1f, 200)]
    public void EveryQueryFindsWhatTestingEveryColliderFinds(int key, int count, float spread, int rays)
    {
        var random = new Random(key);
        var game = TweenScene.Create();
        var engine = game.Engine;
        var parent = engine.CreateObject("parent");
        var objects = new List<GameObject>();
        // About one in four hangs under the shared parent, so that moving or scaling the parent
        // has to reach colliders that were not touched themselves.
        for (int i = 0; i < count; i++)
            objects.Add(NewCollider(engine, random, random.Next(4) == 0 ? parent : null, spread, i));
        var emitter = engine.CreateObject("emitter");
        var system = emitter.AddComponent<ParticleSystem>();
        var hits = new List<RaycastHit3D>();
        var events = new ParticleCollisionEvent[64];

        for (int round = 0; round < 6; round++)
        {
            for (int r = 0; r < rays; r++)
            {
                // Reaches past the spread, so some rays start outside the crowd.
                var origin = RandomVector(random, spread * 1.2f);
                // Every seventh ray has no x part at all. Such a ray runs parallel to the sides of
                // a bounding box, the case where a box test divides by zero.
                var direction = r % 7 == 0 ? new Vector3(0, RandomFloat(random, 1), RandomFloat(random, 1)) : RandomVector(random, 1);
                var ray = new Ray3D(origin, direction);
                // Every third ray is endless; the others reach between one and two times the
                // spread.
                float maxDistance = r % 3 == 0 ? float.PositiveInfinity : RandomFloat(random, spread) + spread;

                engine.Physics3D.RaycastAll(ray, hits, maxDistance);
                // Compares order as well as content. The list is reused for all queries, so
                // RaycastAll must replace the old hits, not add to them.
                Assert.Equal(BruteForce(engine, ray, maxDistance, null), hits);
                // NewCollider gives out just the names c0, c1 and c2, so a name stands for many
                // colliders.
                string name = "c" + random.Next(3);
                engine.Physics3D.RaycastAll(ray, hits, name, maxDistance);
                Assert.Equal(BruteForce(engine, ray, maxDistance, name), hits);

                // A particle's step: a short segment from the origin.
                var to = origin + RandomVector(random, spread / 4);
                var step = new Ray3D(origin, to - origin);
                // Worked out before ParticleHit is called; the step's length is the limit, as a
                // particle must not hit what lies beyond its end.
                var expected = NearestAlongStep(engine, step, (to - origin).Length());
                int before = engine.Physics3D.CollisionEventCount(system);
                bool hit = engine.Physics3D.ParticleHit(system, origin, to, out var point, out var normal);
                Assert.Equal(expected.HasValue, hit);
                if (expected is { } e)
                {
                    Assert.Equal(e.Point, point);
                    Assert.Equal(e.Normal, normal);
                    // A hit must record exactly one collision event.
                    Assert.Equal(before + 1, engine.Physics3D.CollisionEventCount(system));
                    // The count covers the events with this one object, written oldest first, so
                    // the hit just made is at count - 1.
                    int ofThatObject = engine.Physics3D.GetCollisionEvents(system, e.Collider.GameObject, events);
                    Assert.Equal(e.Collider.GameObject, events[ofThatObject - 1].ColliderObject);
                }
            }
            Change(engine, random, objects, parent, spread);
        }
    }

    private static GameObject NewCollider(Engine engine, Random random, GameObject? parent, float spread, int i)
    {
        var obj = engine.CreateObject("c" + (i % 3), parent);
        var c = obj.AddComponent<Collider3D>();
        // Draws 0 to 3 and casts, so a shape with a higher value would not be tested until this
        // bound and the one in Change are raised.
        c.Shape = (Collider3DShape)random.Next(4);
        c.Center = RandomVector(random, 1);
        c.Size = new Vector3(0.2f + RandomFloat(random, 3), 0.2f + RandomFloat(random, 3), 0.2f + RandomFloat(random, 3));
        if (c.Shape == Collider3DShape.Plane && random.Next(3) == 0)
            c.Size = Vector3.Zero; // endless
        c.Radius = 0.1f + RandomFloat(random, 2);
        c.Height = 0.1f + RandomFloat(random, 3);
        // About one in five is hidden from raycasts but still met by particles, which is why the
        // two expected results filter differently.
        if (random.Next(5) == 0)
            c.Layer = Collider3D.IgnoreRaycastLayer;
        obj.Transform.LocalPosition = RandomVector(random, spread);
        obj.Transform.EulerAngles = RandomVector(random, 180);
        // A separate scale for each axis, from 0.5 to 2.5 and never zero, so turned colliders are
        // stretched unevenly.
        obj.Transform.LocalScale = new Vector3(0.5f + RandomFloat(random, 2), 0.5f + RandomFloat(random, 2), 0.5f + RandomFloat(random, 2));
        return obj;
    }

    // Between rounds: moves, turns, a grown parent, changed shapes, colliders switched off, destroyed and made anew.
    private static void Change(Engine engine, Random random, List<GameObject> objects, GameObject parent, float spread)
    {
        parent.Transform.Position = RandomVector(random, spread / 2);
        parent.Transform.LocalScale = new Vector3(0.5f + RandomFloat(random, 2));
        foreach (var obj in objects)
        {
            // Never null here, because the slot of a destroyed object is refilled at the end of
            // each call.
            var c = obj.GetComponent<Collider3D>()!;
            // Six values for five cases: a draw of 5 leaves the collider as it is, so changed and
            // unchanged ones stand side by side.
            switch (random.Next(6))
            {
                case 0:
                    obj.Transform.Position = RandomVector(random, spread);
                    break;
                case 1:
                    obj.Transform.EulerAngles = RandomVector(random, 180);
                    break;
                case 2:
                    c.Radius = 0.1f + RandomFloat(random, 4);
                    c.Size = new Vector3(0.2f + RandomFloat(random, 5));
                    c.Center = RandomVector(random, 2);
                    break;
                case 3:
                    c.Shape = (Collider3DShape)random.Next(4);
                    break;
                case 4:
                    // Toggles, so a collider switched off in one round can return in a later one.
                    c.Enabled = !c.Enabled;
                    break;
            }
        }
        int gone = random.Next(objects.Count);
        engine.Destroy(objects[gone]);
        // Destroy takes effect at the end of a frame, so a step is needed before the next queries.
        engine.Step(1f / 60);
        // The index keeps the name the same, but the new collider is now last in creation order,
        // which matters for equal distances. It never goes under the parent.
        objects[gone] = NewCollider(engine, random, null, spread, gone);
    }

    // Every collider in creation order, nearest first, equal distances in creation order.
    private static List<RaycastHit3D> BruteForce(Engine engine, Ray3D ray, float maxDistance, string? name)
    {
        var hits = new List<RaycastHit3D>();
        foreach (var c in engine.Physics3D.Colliders)
        {
            if (name is not null && c.GameObject.Name != name)
                continue;
            // The layer check belongs to raycasts; NearestAlongStep has none.
            if (c.IsLive && !c.IgnoresRaycasts && c.Raycast(ray, maxDistance, out var hit))
                hits.Add(hit);
        }
        // OrderBy is stable, so hits at equal distance stay in creation order. List.Sort does not
        // promise that.
        return hits.OrderBy(h => h.Distance).ToList();
    }

    // The nearest hit of a particle's step; at equal distances the collider made last.
    private static RaycastHit3D? NearestAlongStep(Engine engine, Ray3D step, float length)
    {
        RaycastHit3D? nearest = null;
        foreach (var c in engine.Physics3D.Colliders)
        {
            // The limit shrinks to the best distance so far: after a hit at 4, a collider at 7 is
            // no longer reported, so any further hit can replace the last one without a
            // comparison.
            if (c.IsLive && c.Raycast(step, nearest?.Distance ?? length, out var hit))
                nearest = hit;
        }
        return nearest;
    }

    private static float RandomFloat(Random random, float range) => (float)(random.NextDouble() * range);

    /// <summary>
    /// Each axis is drawn on its own from -range to range, so the points fill a cube and a vector
    /// can be longer than the range.
    /// </summary>
    private static Vector3 RandomVector(Random random, float range) =>
        new((float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range);
}
