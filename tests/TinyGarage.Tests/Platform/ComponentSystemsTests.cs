using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>How the built-in components reach the systems that keep them, as they are added and removed.</summary>
public sealed class ComponentSystemsTests
{
    private const string TwoBoxes = """
        index: 0
        name: two boxes
        camera: { perspective: true, position: [0, 0, -10], target: [0, 0, 0], fov: 50 }
        objects:
          - name: First
            position: [-2, 0, 0]
            mesh: { shape: cube, size: [1, 1, 1], color: "#ff0000" }
            collider3D: { box: [1, 1, 1] }
          - name: Second
            position: [2, 0, 0]
            mesh: { shape: cube, size: [1, 1, 1], color: "#00ff00" }
        """;

    [Fact]
    public void The_3D_world_draws_a_mesh_added_later_to_an_earlier_object_in_scene_order_and_stops_drawing_a_removed_one()
    {
        var game = TestGame.FromYaml(TwoBoxes);
        var first = game.Find("First");
        var added = first.AddComponent<Mesh3D>();
        added.Color = new Color(0, 0, 1, 1);
        game.Frame();

        // By object, then by the order the object's components were added, as the scene's own are drawn.
        Assert.Equal(["#FF0000", "#0000FF", "#00FF00"], Cubes.Record(game.Engine).Colors);

        first.RemoveComponent(first.GetComponent<Mesh3D>()!);
        game.Engine.Destroy(game.Find("Second"));
        game.Frame();
        Assert.Equal(["#0000FF"], Cubes.Record(game.Engine).Colors);
    }

    [Fact]
    public void Rays_meet_a_3D_collider_from_when_it_is_added_until_it_is_removed_and_rigid_bodies_step_likewise()
    {
        var game = TestGame.FromYaml(TwoBoxes);
        var physics = game.Engine.Physics3D;
        var towardSecond = new Ray3D(new Vector3(2, 0, -5), Vector3.UnitZ);
        Assert.Empty(physics.RaycastAll(towardSecond));

        var second = game.Find("Second");
        var collider = second.AddComponent<Collider3D>();
        var body = second.AddComponent<Rigidbody3D>();
        Assert.Same(collider, Assert.Single(physics.RaycastAll(towardSecond)).Collider);
        Assert.Equal(2, physics.Colliders.Count);

        game.Frame();
        Assert.True(second.Transform.Position.Y < 0, "the body falls from its first frame");

        second.RemoveComponent(collider);
        second.RemoveComponent(body);
        game.Frame();
        Assert.Empty(physics.RaycastAll(towardSecond));
        Assert.Equal(["First"], physics.Colliders.Select(c => c.GameObject.Name));
        float y = second.Transform.Position.Y;
        game.Frame();
        Assert.Equal(y, second.Transform.Position.Y);
    }

    /// <summary>Keeps the colours of the cubes one draw asks for, in order.</summary>
    private sealed class Cubes : I3DDrawList, IRenderer
    {
        public List<string> Colors { get; } = new();

        public static Cubes Record(Engine engine)
        {
            var list = new Cubes();
            engine.Render(list);
            return list;
        }

        public void Cube(Vector3 center, Vector3 size, Quaternion rotation, Color color) => Colors.Add($"#{(int)(color.R * 255):X2}{(int)(color.G * 255):X2}{(int)(color.B * 255):X2}");

        public void BeginFrame(in ScreenView view, Color background)
        {
        }

        public void DrawSprite(in SpriteDraw sprite)
        {
        }

        public void DrawParticle(in ParticleDraw particle)
        {
        }

        public void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0)
        {
        }

        public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center)
        {
        }

        public void Draw3D(I3DScene scene) => scene.Draw(this);

        public void EndFrame()
        {
        }

        public void SetCamera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees)
        {
        }

        public void Cylinder(Vector3 baseCenter, float radiusTop, float radiusBottom, float height, Color color)
        {
        }

        public void Sphere(Vector3 center, float radius, Color color)
        {
        }

        public void Plane(Vector3 center, Vector2 size, Color color)
        {
        }

        public void ShadedPlane(Vector3 center, Vector2 size, int tiles, ReadOnlySpan<Color> cornerColors)
        {
        }

        public void Billboard(ArtPicture? picture, Vector3 position, float size, Color color, bool additive)
        {
        }
    }
}
