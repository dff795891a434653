/*
 * Presses and moves the pointer over a small scene and checks where the sprinkler and the pointer
 * ring end up. The tests pick a world point, turn it into a screen position with ScreenOf, run
 * frames and compare the positions with AssertNear. Both objects take the x and z of the ground
 * hit; the sprinkler adds its own height to the ground's, while the ring keeps its height of 5.
 * The sprinkler moves and sprays only while the pointer is held, whereas the ring follows it
 * without a press.
 */
using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The sprinkler and the pointer ring follow the ground under the pointer, by every "ground" hit of the camera ray.</summary>
public sealed class PointerGroundTests
{
    private const string Scene = """
        index: 0
        name: pointer ground
        camera: { perspective: true, position: [0, 6, -8], target: [0, 0, 2], fov: 50 }
        objects:
          - name: Barrel
            tag: FireBarrel
            position: [-3, 0, 6]
            components:
              - type: Fire
          - name: ground
            collider3D: { plane: true }
          - name: Crate
            position: [1.5, 0.5, 1]
            collider3D: { box: [1, 1, 1] }
          - name: Sprinkler
            position: [0, 0.4, 0]
            particles: { is3D: true, rate: 20 }
            components:
              - type: Sprinkler
          - name: Reticle
            position: [0, 5, 0]
            components:
              - type: ReticleMovement
        """;

    [Fact]
    public void The_last_ground_hit_along_the_ray_wins_and_the_ring_stays_at_height_5()
    {
        var game = TestGame.FromYaml(Scene);
        // A second "ground" below the first and a third, furthest, that rays must skip.
        AddGround(game, -1f, Collider3D.DefaultLayer);
        AddGround(game, -2f, Collider3D.IgnoreRaycastLayer);
        game.Frame();
        // The ray to this point enters the crate's top near (1.25, 1, 1.17), so the test also
        // shows that an object not called "ground" does not stop it.
        var screen = ScreenOf(game, new Vector3(1.5f, 0, 3));

        game.Engine.PointerDown(screen);
        game.Frame();

        var ray = game.Engine.Physics3D.ScreenPointToRay(screen);
        // The distance along the ray to the plane at -1: the camera is 6 high, so the ray has to
        // drop 7, divided by its downward speed per unit of length.
        var lower = ray.GetPoint((ray.Origin.Y + 1f) / -ray.Direction.Y);
        // The sprinkler's 0.4 is added to the lower ground's -1, which puts it at -0.6; the ring
        // stays at 5 whatever the ground's height.
        AssertNear(lower + new Vector3(0, 0.4f, 0), game.Find("Sprinkler").Transform.Position);
        AssertNear(new Vector3(lower.X, 5f, lower.Z), game.Find("Reticle").Transform.Position);
        Assert.True(game.Find("Sprinkler").Require<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void The_ring_follows_an_unpressed_pointer_and_the_sprinkler_does_not()
    {
        var game = TestGame.FromYaml(Scene);
        game.Frame();

        game.Engine.PointerMove(ScreenOf(game, new Vector3(-2, 0, 4)));
        game.Frame();

        AssertNear(new Vector3(-2, 5, 4), game.Find("Reticle").Transform.Position);
        AssertNear(new Vector3(0, 0.4f, 0), game.Find("Sprinkler").Transform.Position);
        Assert.False(game.Find("Sprinkler").Require<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void Off_the_ground_it_keeps_spraying_where_it_was_and_the_release_stops_it_at_once()
    {
        var game = TestGame.FromYaml(Scene);
        game.Frame();
        game.Engine.PointerDown(ScreenOf(game, new Vector3(2, 0, 5)));
        // These frames bring both objects to the spot, which is where they must stay once the ray
        // finds no ground.
        game.Frame(3);
        var sprinkler = game.Find("Sprinkler");
        var spray = sprinkler.Require<ParticleSystem>();

        // Dragged far above the window the ray looks at the sky: no ground there.
        game.Engine.PointerMove(new Vector2(640, -400));
        game.Frame(10);
        AssertNear(new Vector3(2, 0.4f, 5), sprinkler.Transform.Position);
        AssertNear(new Vector3(2, 5f, 5), game.Find("Reticle").Transform.Position);
        Assert.True(spray.IsPlaying);

        game.Release();
        game.Frame();
        Assert.False(spray.IsPlaying);
        // The release ends the emission but does not clear the particles already in the air.
        Assert.True(spray.ParticleCount > 0, "stopping lets the live drops finish");
    }

    [Fact]
    public void The_height_above_the_floor_is_taken_on_the_first_frame()
    {
        var game = TestGame.FromYaml(Scene);
        // Moved before the first frame, so 1.25 is the height that must be remembered; the move to
        // 3 after that frame must have no effect on it.
        game.Find("Sprinkler").Transform.Position = new Vector3(0, 1.25f, 0);
        game.Frame();
        game.Find("Sprinkler").Transform.Position = new Vector3(0, 3f, 0);

        game.Engine.PointerDown(ScreenOf(game, new Vector3(-1, 0, 2)));
        game.Frame();

        AssertNear(new Vector3(-1, 1.25f, 2), game.Find("Sprinkler").Transform.Position);
    }

    /// <summary>
    /// The added object has to be called "ground", because the name is what makes a hit count; the
    /// layer decides whether rays see the plane at all.
    /// </summary>
    private static void AddGround(TestGame game, float height, string layer)
    {
        var obj = game.Engine.CreateObject("ground");
        obj.Transform.Position = new Vector3(0, height, 0);
        var collider = obj.AddComponent<Collider3D>();
        collider.Shape = Collider3DShape.Plane;
        collider.Size = Vector3.Zero;
        collider.Layer = layer;
    }

    private static Vector2 ScreenOf(TestGame game, Vector3 world) =>
        game.Engine.Physics3D.WorldToScreenPoint(world) ?? throw new InvalidOperationException($"{world} is behind the camera");

    /// <summary>
    /// The points have gone through the projection to the screen and back along a ray, so they are
    /// compared to within a thousandth and not exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
