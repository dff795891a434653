/*
 * Checks 3D physics and scene loading through whole games built from short YAML scenes. Ray tests
 * add colliders by code with AddCollider to an empty scene and compare hits with distances worked
 * out by hand; others project points to the screen and back. The particle and rigid body tests run
 * frames and then read events, angles or velocities, so their results depend on how many frames
 * have passed since a force or burst. The last theory loads no game: it feeds broken parts to the
 * scene catalog and reads the error.
 */
using System.Numerics;
using TinyGarage.Game;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The 3D world of perspective scenes: colliders, camera rays, particle collision events and hinged bodies.</summary>
public sealed class World3DTests
{
    /// <summary>
    /// The camera looks along (0, -3, 10), slightly downward, which the pointer test uses as the
    /// expected direction of its centre ray.
    /// </summary>
    private const string Empty = """
        index: 0
        name: empty 3D
        camera: { perspective: true, position: [0, 4, -10], target: [0, 1, 0], fov: 50 }
        objects: []
        """;

    /// <summary>
    /// A null distance means the ray must miss, and a zero normal means the normal is not checked.
    /// The turned box meets the ray at a vertical edge, where no single face normal applies; its
    /// half diagonal is the square root of 2, so the hit comes at about 3.59. The slanted plane ray
    /// has a direction of length 1.41 and still expects 7.07, so distances are in world units
    /// whatever the direction's length. A plane's normal faces the side the ray came from, and a
    /// ray starting inside a shape hits nothing.
    /// </summary>
    public static TheoryData<string, Collider3DShape, Vector3, Vector3, Vector3, Vector3, float?, Vector3> Shapes() => new()
    {
        // name, shape, object position, object euler / scale packed below, ray origin, ray direction, distance, normal
        { "box face", Collider3DShape.Box, new(0, 0, 5), Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "box turned 45 degrees shows its edge", Collider3DShape.Box, new(0, 0, 5), new(0, 45, 0), Vector3.Zero, Vector3.UnitZ, 5f - MathF.Sqrt(2), Vector3.Zero },
        { "sphere", Collider3DShape.Sphere, new(0, 0, 5), Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "cylinder side", Collider3DShape.Cylinder, new(0, 0, 5), Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "cylinder top", Collider3DShape.Cylinder, new(0, 0, 5), Vector3.Zero, new(0, 10, 5), -Vector3.UnitY, 9f, Vector3.UnitY },
        { "plane from above", Collider3DShape.Plane, Vector3.Zero, Vector3.Zero, new(0, 5, 0), new(0, -1, 1), 5f * MathF.Sqrt(2), Vector3.UnitY },
        { "plane from below", Collider3DShape.Plane, Vector3.Zero, Vector3.Zero, new(0, -3, 0), Vector3.UnitY, 3f, -Vector3.UnitY },
        { "beside the box", Collider3DShape.Box, new(0, 0, 5), Vector3.Zero, new(3, 0, 0), Vector3.UnitZ, null, Vector3.Zero },
        { "starting inside", Collider3DShape.Sphere, new(0, 0, 5), Vector3.Zero, new(0, 0, 5), Vector3.UnitZ, null, Vector3.Zero },
        { "pointing away", Collider3DShape.Box, new(0, 0, 5), Vector3.Zero, Vector3.Zero, -Vector3.UnitZ, null, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_meets_each_shape_where_it_should(string name, Collider3DShape shape, Vector3 position, Vector3 euler, Vector3 origin, Vector3 direction, float? distance, Vector3 normal)
    {
        var game = TestGame.FromYaml(Empty);
        var collider = AddCollider(game, name, shape, position);
        // All three measures are set whatever the shape, so one set-up serves each case. The plane
        // keeps a zero size and is still expected to be hit 5 units from its centre.
        collider.Transform.LocalEulerAngles = euler;
        // Unit shapes: a 2-unit box, radius 1, a cylinder 2 high.
        (collider.Size, collider.Radius, collider.Height) = (shape == Collider3DShape.Plane ? Vector3.Zero : new Vector3(2), 1f, 2f);

        var hits = game.Engine.Physics3D.RaycastAll(new Ray3D(origin, direction));

        if (distance is null)
        {
            Assert.Empty(hits);
            return;
        }
        var hit = Assert.Single(hits);
        Assert.Equal(distance.Value, hit.Distance, 4);
        // The direction is normalized here because some cases pass a longer one; the distance only
        // leads to the hit point along a unit vector.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance.Value, hit.Point) < 1e-4f);
        if (normal != Vector3.Zero)
            Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Same(collider.GameObject, hit.GameObject);
    }

    /// <summary>
    /// A radius of 1 at scale 3 reaches 3 units towards the ray, so a ball centred 10 away is hit
    /// at 7. The turning is covered by the 45 degree box among the shapes above.
    /// </summary>
    [Fact]
    public void A_collider_turns_and_scales_with_its_object()
    {
        var game = TestGame.FromYaml(Empty);
        var sphere = AddCollider(game, "ball", Collider3DShape.Sphere, new Vector3(0, 0, 10));
        sphere.Radius = 1f;
        sphere.Transform.LocalScale = new Vector3(3);

        var hit = Assert.Single(game.Engine.Physics3D.RaycastAll(new Ray3D(Vector3.Zero, Vector3.UnitZ)));
        Assert.Equal(7f, hit.Distance, 4);
    }

    /// <summary>
    /// The colliders are created out of order, far before near, so the sorted result can't come
    /// from creation order. The skipped and sleeping boxes stand between the others on the same ray
    /// and would show up if either filter failed.
    /// </summary>
    [Fact]
    public void All_hits_come_nearest_first_without_the_ignore_raycast_layer_or_inactive_objects()
    {
        var game = TestGame.FromYaml(Empty);
        AddCollider(game, "far", Collider3DShape.Box, new Vector3(0, 0, 9));
        AddCollider(game, "near", Collider3DShape.Box, new Vector3(0, 0, 3));
        AddCollider(game, "skipped", Collider3DShape.Box, new Vector3(0, 0, 5)).Layer = Collider3D.IgnoreRaycastLayer;
        AddCollider(game, "asleep", Collider3DShape.Box, new Vector3(0, 0, 6)).GameObject.SetActive(false);
        AddCollider(game, "middle", Collider3DShape.Sphere, new Vector3(0, 0, 7));

        var hits = game.Engine.Physics3D.RaycastAll(new Ray3D(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(["near", "middle", "far"], hits.Select(h => h.GameObject.Name));
        // The limit of 5 drops middle and far, whose centres are at 7 and 9, and keeps near.
        Assert.Equal(["near"], game.Engine.Physics3D.RaycastAll(new Ray3D(Vector3.Zero, Vector3.UnitZ), maxDistance: 5f).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void The_pointer_ray_goes_from_the_camera_through_the_pixel_that_shows_a_point()
    {
        var game = TestGame.FromYaml(Empty);
        var world = game.Engine.Physics3D;

        // The viewport's own offset is added, since the picture need not begin at the window's
        // corner. Its middle pixel must look straight along the camera's line to its target.
        var (x, y, w, h) = game.Engine.View.Viewport;
        var centre = world.ScreenPointToRay(new Vector2(x + w / 2f, y + h / 2f));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -3, 10)), centre.Direction) < 1e-5f);
        Assert.Equal(new Vector3(0, 4, -10), centre.Origin);

        foreach (var point in new[] { new Vector3(3, 0, 2), new Vector3(-4, 2, 8), new Vector3(0.5f, -1, -3) })
        {
            // A round trip: the point is projected to a pixel, and the ray through that pixel must
            // lead back to the point. Only the direction can be compared, as a pixel holds no
            // depth.
            var screen = world.WorldToScreenPoint(point)!.Value;
            var ray = world.ScreenPointToRay(screen);
            var toPoint = Vector3.Normalize(point - ray.Origin);
            Assert.True(Vector3.Distance(toPoint, ray.Direction) < 1e-4f, $"{point} seen at {screen}");
        }
        // Right of the screen is +x, up is +y.
        Assert.True(world.WorldToScreenPoint(new Vector3(2, 1, 0))!.Value.X > x + w / 2f);
        // Screen y grows downward, so the higher point has the smaller y.
        Assert.True(world.WorldToScreenPoint(new Vector3(0, 3, 0))!.Value.Y < world.WorldToScreenPoint(new Vector3(0, 0, 0))!.Value.Y);
        // This point lies behind the camera, which stands at z = -10 and looks towards +z, so it
        // has no place on the screen.
        Assert.Null(world.WorldToScreenPoint(new Vector3(0, 4, -20)));

        game.Engine.PointerMove(new Vector2(900, 200));
        game.Frame();
        Assert.Equal(world.ScreenPointToRay(new Vector2(900, 200)), world.PointerRay());
    }

    /// <summary>
    /// The boxes meet at x = 0 and together cover x from -2 to 2 with their tops at y = 0.5. The
    /// shower is 3.8 wide, so its drops start between -1.9 and 1.9 and none can fall past the
    /// edges. They share one height and speed, so all 20 land in the same frame.
    /// </summary>
    private const string TwoTargets = """
        index: 0
        name: two targets
        camera: { perspective: true, position: [0, 4, -10], target: [0, 1, 0], fov: 50 }
        objects:
          - name: Left
            position: [-1, 0, 0]
            collider3D: { box: [2, 1, 1] }
          - name: Right
            position: [1, 0, 0]
            collider3D: { box: [2, 1, 1] }
          - name: Shower
            position: [0, 5, 0]
            particles: { is3D: true, collides: true, playOnStart: true, duration: 100, rate: 0, bursts: [ { time: 0, count: 20 } ], lifetime: 3, speed: 30, shape: { kind: box, size: [3.8, 0], angle: 0, direction3D: [0, -1, 0] } }
            components:
              - type: CollisionProbe
        """;

    /// <summary>
    /// The probe type is registered by the test because the scene names it as a component. Events
    /// are read in the very frame of the hit, as they are gone one frame later.
    /// </summary>
    [Fact]
    public void Collision_events_belong_to_their_frame_and_the_emitter_hears_once_per_object_hit()
    {
        var game = TestGame.FromYaml(TwoTargets, extraComponents: r => r.Add<CollisionProbe>());
        var shower = game.Find("Shower").Require<ParticleSystem>();
        var probe = game.Find("Shower").Require<CollisionProbe>();
        // The frame limit ends the wait if nothing ever hits; the count of 20 below then fails
        // instead of the test hanging.
        while (shower.CollisionEventCount() == 0 && game.Engine.Clock.FrameCount < 60)
            game.Frame();
        long frame = game.Engine.Clock.FrameCount;

        Assert.Equal(20, shower.CollisionEventCount());
        var left = new ParticleCollisionEvent[20];
        var right = new ParticleCollisionEvent[20];
        int l = shower.GetCollisionEvents(game.Find("Left"), left);
        int r = shower.GetCollisionEvents(game.Find("Right"), right);
        // The two queries split the events between them: each hit is returned for the object it
        // struck and for no other.
        Assert.Equal(20, l + r);
        Assert.True(l > 0 && r > 0);
        Assert.All(left.Take(l), e => Assert.True(e.Intersection.X <= 0 && MathF.Abs(e.Intersection.Y - 0.5f) < 1e-4f && e.ColliderObject!.Name == "Left"));
        // Entries past the returned count are left as they were, so callers must walk only that
        // many.
        Assert.All(left.Skip(l), e => Assert.Equal(default, e));
        // Twenty hits on two objects make just two calls, one per object, in the frame of the
        // hits. Both sides are sorted by name because the order of the calls is not promised.
        Assert.Equal(new[] { (frame, "Left"), (frame, "Right") }.OrderBy(c => c.Item2), probe.Calls.OrderBy(c => c.Other));
        // A buffer shorter than the events takes what fits.
        Assert.Equal(1, shower.GetCollisionEvents(game.Find("Left"), new ParticleCollisionEvent[1]));

        game.Frame();
        Assert.Equal(0, shower.CollisionEventCount());
        Assert.Equal(0, shower.GetCollisionEvents(game.Find("Left"), left));
        // Still two calls: a frame without hits does not call the emitter again.
        Assert.Equal(2, probe.Calls.Count);
    }

    /// <summary>
    /// The lid's centre is at y = 1 + 0.5 = 1.5 and its hinge runs along x at local z = 0.5, one
    /// unit from the front edge at z = -0.5. The spring's target of 30 degrees lies midway between
    /// the limits.
    /// </summary>
    private const string Lid = """
        index: 0
        name: lid
        objects:
          - name: Barrel
            position: [0, 1, 0]
            children:
              - name: Lid
                position: [0, 0.5, 0]
                rigidbody:
                  gravity: false
                  hinge: { anchor: [0, 0, 0.5], axis: [1, 0, 0], limits: [0, 60], spring: 20, damper: 4, target: 30 }
        """;

    [Fact]
    public void A_hinged_lid_springs_to_its_target_and_turns_about_its_hinge()
    {
        var game = TestGame.FromYaml(Lid);
        var lid = game.Find("Lid");
        var body = lid.Require<Rigidbody3D>();
        var (anchor, axis) = body.HingeWorld();
        Assert.Equal(new Vector3(0, 1.5f, 0.5f), anchor);
        Assert.Equal(Vector3.UnitX, axis);

        // Four seconds give the damped spring time to settle; the angle is then compared to the
        // nearest whole degree.
        game.Seconds(4);

        Assert.Equal(30f, body.HingeAngle, 0);
        // The front edge (local z -0.5) rose; the hinge edge stayed put.
        var front = Vector3.Transform(new Vector3(0, 0, -0.5f), lid.Transform.LocalToWorld);
        var back = Vector3.Transform(new Vector3(0, 0, 0.5f), lid.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(anchor, back) < 1e-4f);
        // The front edge is 1 unit from the hinge, so at 30 degrees it has risen by sin 30 = 0.5,
        // to y = 2.
        Assert.Equal(1.5f + MathF.Sin(MathF.PI / 6), front.Y, 3);
    }

    /// <summary>
    /// A push down must hold the lid at 0 and a push up at 60, each against a spring that pulls
    /// towards 30. The angle is checked after each frame, so passing a limit for even one frame
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(50f, 60f)]
    public void A_push_at_the_front_turns_the_lid_no_further_than_its_limits(float push, float limit)
    {
        var game = TestGame.FromYaml(Lid);
        var lid = game.Find("Lid");
        var body = lid.Require<Rigidbody3D>();
        for (int i = 0; i < 120; i++)
        {
            // The front edge moves as the lid turns, so the point is worked out anew, and the
            // force is added again since it lasts for one frame only.
            var front = Vector3.Transform(new Vector3(0, 0, -0.5f), lid.Transform.LocalToWorld);
            body.AddForceAtPosition(new Vector3(0, push, 0), front);
            game.Frame();
            Assert.InRange(body.HingeAngle, 0f, 60f);
        }
        Assert.Equal(limit, body.HingeAngle, 3);
    }

    /// <summary>
    /// A force of 6 on mass 2 accelerates by 3, so one frame adds 3 * Dt to the velocity. The force
    /// is then used up: the second frame leaves the velocity unchanged.
    /// </summary>
    [Fact]
    public void A_continuous_force_moves_a_free_body_by_force_times_frame_time()
    {
        var game = TestGame.FromYaml("""
            index: 0
            name: free body
            objects:
              - name: Box
                rigidbody: { mass: 2, gravity: false }
            """);
        var body = game.Find("Box").Require<Rigidbody3D>();

        body.AddForce(new Vector3(6, 0, 0));
        game.Frame();
        Assert.Equal(6f / 2f * TestGame.Dt, body.Velocity.X, 6);

        game.Frame();
        Assert.Equal(6f / 2f * TestGame.Dt, body.Velocity.X, 6);
        // The velocity is updated before the position, so both frames move the body by 3 * Dt *
        // Dt. Moving first would leave the first frame without any movement and halve the sum.
        Assert.Equal(2 * 3f * TestGame.Dt * TestGame.Dt, game.Find("Box").Transform.Position.X, 6);
    }

    /// <summary>
    /// Each case breaks one rule: two shapes at once, an unknown key or value, a mass of zero, an
    /// axis without direction, or a tile count below one. The message must give the full path of
    /// the field and the object's name, so that an author can find the mistake in a large scene.
    /// </summary>
    [Theory]
    [InlineData("collider3D: { box: [1, 1, 1], sphere: 1 }", "collider3D")]
    [InlineData("collider3D: { cube: [1, 1, 1] }", "collider3D.cube")]
    [InlineData("collider3D: { plane: false }", "collider3D.plane")]
    [InlineData("rigidbody: { mass: 0 }", "rigidbody.mass")]
    [InlineData("rigidbody: { hinge: { axis: [0, 0, 0] } }", "rigidbody.hinge.axis")]
    [InlineData("light: { intensity: bright }", "light.intensity")]
    [InlineData("mesh: { shape: cone }", "mesh.shape")]
    [InlineData("mesh: { shape: plane, tiles: 0 }", "mesh.tiles")]
    [InlineData("billboard: { collection: fire_yard, picture: sun }", "billboard.picture")]
    [InlineData("particleBlend: glow", "particleBlend")]
    public void A_bad_3D_part_is_refused_with_its_field(string part, string field)
    {
        // The part's own braces need no escaping, as they arrive as inserted text and not as part
        // of the template.
        string yaml = $"""
            index: 0
            name: bad part
            objects:
              - name: Thing
                {part}
            """;

        // The refusal must come while the text is being added, before any game starts. The real
        // art and sounds are passed in, so the billboard case is judged against actual picture
        // names.
        var e = Assert.Throws<SceneDataException>(() => SceneCatalog.Empty(TestGame.Scenes.Art, TestGame.Scenes.Sounds).AddFromText(yaml, "bad.yaml", GameRegistry.Create()));
        Assert.Contains(field, e.Message);
        Assert.Contains("Thing", e.Message);
    }

    /// <summary>
    /// Creates an object with one collider in the running engine and returns the collider, so a
    /// test can still change its size, layer or transform before casting a ray. Shapes other than
    /// the plane keep the component's default measures unless the caller sets them.
    /// </summary>
    private static Collider3D AddCollider(TestGame game, string name, Collider3DShape shape, Vector3 position)
    {
        var obj = game.Engine.CreateObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<Collider3D>();
        collider.Shape = shape;
        if (shape == Collider3DShape.Plane)
            collider.Size = Vector3.Zero;
        return collider;
    }
}
