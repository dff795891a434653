/*
 * Loads small perspective scenes from YAML, renders each once into a recording backend and
 * compares what arrived there with values worked out by hand. The nested DrawList stands in as
 * both renderer and 3D draw list: Record passes it to the engine, Draw3D hands it on to the scene,
 * and the scene's calls end up in its lists. The tests then read those lists for the corner
 * colours of lit planes, the order of billboards, the limit on tiles and the meshes left out
 * because the camera can't see them. No frame is run before rendering, so the scenes are drawn as
 * loaded.
 */
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>What the 3D pass asks the backend to draw for lit solids.</summary>
public sealed class World3DDrawTests
{
    /// <summary>
    /// The ground covers x from -3 to 5 and z from 0 to 4, and the lamp hangs 1 above its corner at
    /// (-3, 0, 0). With a range of 6 the lamp reaches only part of the plane, so one scene holds
    /// bright, dim and unlit corners. Moving either object changes the numbers that the corner test
    /// relies on.
    /// </summary>
    private static string Scene(int tiles) => $$"""
        index: 0
        name: lit ground
        camera: { perspective: true, position: [0, 6, -10], target: [0, 0, 0], fov: 50 }
        objects:
          - name: Ground
            position: [1, 0, 2]
            mesh: { shape: plane, size: [8, 1, 4], color: "#80C060", lit: true, ambient: "#202040", tiles: {{tiles}} }
          - name: Lamp
            position: [-3, 1, 0]
            light: { color: "#ffa040", intensity: 1.5, range: 6 }
        """;

    /// <summary>
    /// Four tiles a side give 5 x 5 = 25 corners. The expected colours use the light's own
    /// ContributionAt, so this checks where the corners lie, their order and how ambient and lamp
    /// light combine, but not the lamp's falloff.
    /// </summary>
    [Fact]
    public void A_tiled_lit_plane_is_lit_at_every_corner_of_its_squares_row_by_row_from_the_smallest_x_and_z()
    {
        var game = TestGame.FromYaml(Scene(4));
        var draws = DrawList.Record(game.Engine);

        var plane = Assert.Single(draws.ShadedPlanes);
        // A shaded plane must not also arrive as a flat one, or the ground would be drawn twice.
        Assert.Empty(draws.Planes);
        Assert.Equal(new Vector3(1, 0, 2), plane.Center);
        // The plane's size is the x and z of the mesh size [8, 1, 4]; the middle value plays no
        // part.
        Assert.Equal(new Vector2(8, 4), plane.Size);
        Assert.Equal(4, plane.Tiles);
        Assert.Equal(25, plane.Corners.Length);

        var mesh = game.Engine.Find("Ground").GetComponent<Mesh3D>()!;
        var light = game.Engine.Find("Lamp").GetComponent<Light>()!;
        for (int iz = 0; iz <= 4; iz++)
        {
            for (int ix = 0; ix <= 4; ix++)
            {
                // Corners run from (1 - 4, 2 - 2) in steps of 2 along x and 1 along z.
                var point = new Vector3(-3 + 2 * ix, 0, iz);
                var add = light.ContributionAt(point);
                var expected = new Color(mesh.Color.R * (mesh.Ambient.R + add.R), mesh.Color.G * (mesh.Ambient.G + add.G), mesh.Color.B * (mesh.Ambient.B + add.B), 1);
                // Rows run along x, five corners each, and z picks the row: corner (4, 1) is entry
                // 1 * 5 + 4 = 9, at (5, 0, 1).
                var actual = plane.Corners[iz * 5 + ix];
                Assert.True(Math.Abs(actual.R - expected.R) < 1e-5f && Math.Abs(actual.G - expected.G) < 1e-5f && Math.Abs(actual.B - expected.B) < 1e-5f,
                    $"corner ({ix}, {iz}) at {point}: {actual}, expected {expected}");
            }
        }
        // The corner under the lamp is the brightest, the far one gets the ambient light only.
        Assert.True(plane.Corners[0].R > plane.Corners[2].R && plane.Corners[2].R > plane.Corners[4].R);
        // Entry 24 is the corner at (5, 0, 4), about 9 units from the lamp and so beyond its range
        // of 6.
        Assert.Equal(mesh.Color.G * mesh.Ambient.G, plane.Corners[24].G, 5);
    }

    /// <summary>
    /// Order outranks depth: Middle is by far the furthest away, yet it comes after both billboards
    /// of order -2. Within one order the further goes first, so FarLow (4) precedes NearLow (3).
    /// OnTheEye sits at the camera's own position, at distance zero, and must still be drawn, last
    /// of its order.
    /// </summary>
    [Fact]
    public void Whatever_faces_the_camera_is_drawn_by_sorting_order_then_far_to_near()
    {
        // Sizes name the billboards; the camera looks from z = -10, so a larger z is further away.
        var game = TestGame.FromYaml("""
            index: 0
            name: facing
            camera: { perspective: true, position: [0, 0, -10], target: [0, 0, 0], fov: 50 }
            objects:
              - { name: NearHigh, position: [0, 0, 1], billboard: { size: 1, order: 3 } }
              - { name: FarHigh, position: [0, 0, 30], billboard: { size: 2, order: 3 } }
              - { name: NearLow, position: [0, 0, -5], billboard: { size: 3, order: -2 } }
              - { name: FarLow, position: [0, 0, 9], billboard: { size: 4, order: -2 } }
              - { name: Middle, position: [0, 0, 500], billboard: { size: 5, order: 0 } }
              - { name: OnTheEye, position: [0, 0, -10], billboard: { size: 6, order: 0 } }
            """);
        var draws = DrawList.Record(game.Engine);

        Assert.Equal([4f, 3f, 5f, 6f, 2f, 1f], draws.BillboardSizes);
    }

    /// <summary>
    /// A drawnTiles of 0 means that no shaded plane is expected, only a flat one. The other case
    /// asks for 500 tiles and must get 96, which makes 97 x 97 = 9409 corners.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(500, 96)]
    public void A_plane_of_one_square_is_one_colour_and_squares_stop_at_ninety_six_a_side(int tiles, int drawnTiles)
    {
        var draws = DrawList.Record(TestGame.FromYaml(Scene(tiles)).Engine);

        if (drawnTiles == 0)
        {
            Assert.Empty(draws.ShadedPlanes);
            Assert.Single(draws.Planes);
            return;
        }
        var plane = Assert.Single(draws.ShadedPlanes);
        Assert.Equal(drawnTiles, plane.Tiles);
        Assert.Equal((drawnTiles + 1) * (drawnTiles + 1), plane.Corners.Length);
    }

    /// <summary>
    /// The expected names are in scene order, which is also the order of the draws. PastTheRight
    /// starts at x = 11.5, outside the 8.29 visible at z = 0, while ReachingIn spans 8 to 10 and so
    /// is partly in view. FarAhead shows that a distance of 410 is not a reason to leave a mesh
    /// out.
    /// </summary>
    [Theory]
    [InlineData("[0, 0, -10]", "[0, 0, 0]", "InView,ReachingIn,FarAhead")]
    // A camera that looks nowhere sees everything.
    [InlineData("[0, 0, 0]", "[0, 0, 0]", "InView,Behind,PastTheRight,ReachingIn,AboveTheTop,FarAhead,ACopyAlong")]
    public void Meshes_wholly_outside_the_cameras_view_are_not_handed_to_the_backend(string position, string target, string drawn)
    {
        // From z = -10 with a field of view of 50 degrees the picture is 4.66 high and 8.29 wide at z = 0, each way.
        var game = TestGame.FromYaml($$"""
            index: 0
            name: culled
            camera: { perspective: true, position: {{position}}, target: {{target}}, fov: 50 }
            objects:
              - { name: InView, position: [0, 0, 0], mesh: { shape: cube, size: [1, 1, 1] } }
              - { name: Behind, position: [0, 0, -12], mesh: { shape: cube, size: [1, 1, 1] } }
              - { name: PastTheRight, position: [12, 0, 0], mesh: { shape: cube, size: [1, 1, 1] } }
              - { name: ReachingIn, position: [9, 0, 0], mesh: { shape: cube, size: [2, 2, 2] } }
              - { name: AboveTheTop, position: [0, 7, 0], mesh: { shape: cube, size: [1, 1, 1] } }
              - { name: FarAhead, position: [0, 0, 400], mesh: { shape: cube, size: [1, 1, 1] } }
              - { name: ACopyAlong, position: [200, 0, 0], mesh: { shape: cube, size: [1, 1, 1] } }
            """);
        var draws = DrawList.Record(game.Engine);

        // The draw list keeps only the centres of cubes, so names are found again by position.
        // This needs each object in the scene to stand at a position of its own.
        var names = draws.Cubes.Select(center => game.Engine.Objects.First(o => o.Transform.Position == center).Name);
        Assert.Equal(drawn, string.Join(",", names));
    }

    /// <summary>Keeps the 3D draws of one frame.</summary>
    private sealed class DrawList : I3DDrawList, IRenderer
    {
        public List<(Vector3 Center, Vector2 Size, Color Color)> Planes { get; } = new();

        public List<(Vector3 Center, Vector2 Size, int Tiles, Color[] Corners)> ShadedPlanes { get; } = new();

        /// <summary>
        /// Renders the engine's current state once into a new list, so nothing carries over from an
        /// earlier recording. The caller must run any frames it needs beforehand.
        /// </summary>
        public static DrawList Record(Engine engine)
        {
            var list = new DrawList();
            engine.Render(list);
            return list;
        }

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

        /// <summary>
        /// Passing itself as the draw list is what routes the scene's 3D calls into the lists
        /// below; without it they would all stay empty.
        /// </summary>
        public void Draw3D(I3DScene scene) => scene.Draw(this);

        public void EndFrame()
        {
        }

        public void SetCamera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees)
        {
        }

        public List<Vector3> Cubes { get; } = new();

        public void Cube(Vector3 center, Vector3 size, Quaternion rotation, Color color) => Cubes.Add(center);

        public void Cylinder(Vector3 baseCenter, float radiusTop, float radiusBottom, float height, Color color)
        {
        }

        public void Sphere(Vector3 center, float radius, Color color)
        {
        }

        public void Plane(Vector3 center, Vector2 size, Color color) => Planes.Add((center, size, color));

        /// <summary>
        /// The corners come as a span, which can't be kept in a list and may not outlive the call,
        /// so they are copied to an array.
        /// </summary>
        public void ShadedPlane(Vector3 center, Vector2 size, int tiles, ReadOnlySpan<Color> cornerColors) =>
            ShadedPlanes.Add((center, size, tiles, cornerColors.ToArray()));

        public List<float> BillboardSizes { get; } = new();

        /// <summary>
        /// Only the size is kept, because the ordering test gives each billboard a different size
        /// to tell them apart.
        /// </summary>
        public void Billboard(ArtPicture? picture, Vector3 position, float size, Color color, bool additive) => BillboardSizes.Add(size);
    }
}
