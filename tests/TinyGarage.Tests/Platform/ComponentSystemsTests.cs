using System.Numerics;
using TinyGarage.Game;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Scenes;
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

    /// <summary>Notes its calls into a journal it is given in its settings (Awake would fail without them).</summary>
    private sealed class Noter : Component
    {
        public List<string> Journal = null!;

        public string Label = "";

        protected internal override void Awake() => Journal.Add($"{Label}:Awake");

        protected internal override void Start() => Journal.Add($"{Label}:Start");

        protected internal override void Update() => Journal.Add($"{Label}:Update");

        protected internal override void OnTriggerEnter2D(Collider2D other) => Journal.Add($"{Label}:Enter {other.GameObject.Name}");
    }

    /// <summary>On its first update, adds a noter with its settings and a trigger to its object, and says what the systems hold then.</summary>
    private sealed class Spawner : Component
    {
        public readonly List<string> Journal = new();

        private int _updates;

        public Collider2D? Added { get; private set; }

        protected internal override void Update()
        {
            Journal.Add($"spawner:Update {++_updates}");
            if (_updates != 1)
                return;
            Engine.AddComponent(GameObject, new Noter(), c =>
            {
                ((Noter)c).Journal = Journal;
                ((Noter)c).Label = "child";
            });
            Added = GameObject.AddComponent<Collider2D>();
            Added.IsTrigger = true;
            Journal.Add($"waiting {Engine.Systems.Waiting}, among the colliders {Engine.Physics2D.Colliders.Contains(Added)}");
        }
    }

    /// <summary>Each time its trigger is met, adds another trigger to its object (while the triggers step walks its lists).</summary>
    private sealed class TriggerSpawner : Component
    {
        public readonly List<string> Journal = new();

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            var added = GameObject.AddComponent<Collider2D>();
            added.IsTrigger = true;
            Journal.Add($"{other.GameObject.Name} met; among the colliders {Engine.Physics2D.Colliders.Contains(added)}");
        }
    }

    private static (TestGame Game, GameObject Target) EmptyScene()
    {
        var game = TestGame.FromYaml("""
            index: 0
            name: empty
            objects:
              - name: Target
                collider: { box: [1, 1] }
            """);
        return (game, game.Find("Target"));
    }

    [Fact]
    public void A_component_added_during_an_update_is_awake_at_once_with_its_settings_and_joins_the_systems_when_the_updates_are_over()
    {
        var (game, target) = EmptyScene();
        var spawner = game.Engine.CreateObject("Spawner").AddComponent<Spawner>();
        game.Engine.AddComponent(target, new Noter(), c =>
        {
            ((Noter)c).Journal = spawner.Journal;
            ((Noter)c).Label = "target";
        });
        game.Frame();

        // Awake at the add, settings first; not yet among the colliders while the updates run.
        Assert.Equal(["spawner:Update 1", "child:Awake", "waiting 2, among the colliders False"], spawner.Journal.Where(l => !l.StartsWith("target:", StringComparison.Ordinal)));
        // Attached once the updates were over: the same frame's 2D triggers already met it.
        Assert.Contains(spawner.Added!, game.Engine.Physics2D.Colliders);
        Assert.Contains("target:Enter Spawner", spawner.Journal);
        Assert.Equal(0, game.Engine.Systems.Waiting);

        spawner.Journal.Clear();
        game.Frame();
        // Its first-frame call on the next frame, then its updates after the spawner's.
        Assert.Equal(["child:Start", "spawner:Update 2", "target:Update", "child:Update"], spawner.Journal);
    }

    [Fact]
    public void A_trigger_added_while_the_triggers_step_joins_after_the_step_and_meets_from_the_next_frame()
    {
        var (game, target) = EmptyScene();
        var spawner = target.AddComponent<TriggerSpawner>();
        var visitor = game.Engine.CreateObject("Visitor");
        visitor.AddComponent<Collider2D>().IsTrigger = true;
        game.Frame();

        Assert.Equal(["Visitor met; among the colliders False"], spawner.Journal);
        Assert.Equal(["Target", "Visitor", "Target"], game.Engine.Physics2D.Colliders.Select(c => c.GameObject.Name));
        game.Frame();
        // The added trigger meets the visitor and the target's first collider on the next frame (both sides of
        // that pair are the target's); the pair that met before goes on touching and is not met again.
        Assert.Equal(
            ["Visitor met; among the colliders False", "Visitor met; among the colliders False", "Target met; among the colliders False", "Target met; among the colliders False"],
            spawner.Journal);
        Assert.Equal(6, game.Engine.Physics2D.Colliders.Count);
    }

    [Fact]
    public void Between_frames_a_component_joins_the_systems_at_once()
    {
        var (game, target) = EmptyScene();
        var added = target.AddComponent<Collider2D>();
        Assert.Contains(added, game.Engine.Physics2D.Colliders);
        Assert.Equal(0, game.Engine.Systems.Waiting);
    }

    /// <summary>Asks for the scene of build index 1 from its update.</summary>
    public sealed class SceneSwitcher : Component
    {
        protected internal override void Update() => Engine.LoadScene(1);
    }

    /// <summary>Counts the 2D colliders the engine knows when it wakes.</summary>
    public sealed class ColliderWitness : Component
    {
        public int CollidersAtAwake { get; private set; } = -1;

        protected internal override void Awake() => CollidersAtAwake = Engine.Physics2D.Colliders.Count;
    }

    [Fact]
    public void A_scene_the_scene_switch_loads_has_its_components_in_their_systems_before_any_of_them_is_awake()
    {
        var registry = GameRegistry.Create().Add<SceneSwitcher>().Add<ColliderWitness>();
        var catalog = SceneCatalog.Empty(TestGame.Art, TestGame.Sounds);
        catalog.AddFromText("""
            index: 0
            name: first
            objects:
              - name: Switcher
                collider: { box: [1, 1] }
                components: [ { type: SceneSwitcher } ]
            """, "first.yaml", registry);
        catalog.AddFromText("""
            index: 1
            name: second
            objects:
              - name: Witness
                components: [ { type: ColliderWitness } ]
              - name: Box
                collider: { box: [1, 1] }
            """, "second.yaml", registry);
        var game = new TestGame(0, 1, catalog);
        game.Frame();

        Assert.Equal(1, game.Engine.SceneIndex);
        // The box further down the file already, the first scene's collider gone.
        Assert.Equal(1, game.Find("Witness").GetComponent<ColliderWitness>()!.CollidersAtAwake);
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
