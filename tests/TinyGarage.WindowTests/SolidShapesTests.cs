using System.Numerics;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>The unit solids of the 3D pass and the batch that places them (no window needed).</summary>
public class SolidShapesTests
{
    private static readonly Dictionary<string, SolidShape> Solids = new()
    {
        ["cube"] = SolidShapes.Cube,
        ["sphere, finest"] = SolidShapes.Sphere(1000),
        ["sphere, coarsest"] = SolidShapes.Sphere(1),
        ["cylinder"] = SolidShapes.Frustum(1, 1, 24),
        ["frustum"] = SolidShapes.Frustum(1, 0.15f, 24),
        ["cone"] = SolidShapes.Frustum(1, 0, 12),
        ["cone standing on its tip"] = SolidShapes.Frustum(0, 1, 48),
    };

    public static TheoryData<string, Vector3, double, double> Shapes => new()
    {
        // name, a point inside, the exact solid's volume, the least share of it the tessellation keeps
        { "cube", Vector3.Zero, 1, 1 },
        { "sphere, finest", Vector3.Zero, 4 * Math.PI / 3, 0.95 },
        { "sphere, coarsest", Vector3.Zero, 4 * Math.PI / 3, 0.8 },
        { "cylinder", new(0, 0.3f, 0), Math.PI, 0.98 },
        { "frustum", new(0, 0.3f, 0), Math.PI / 3 * (1 + 0.15 + 0.15 * 0.15), 0.98 },
        { "cone", new(0, 0.3f, 0), Math.PI / 3, 0.95 },
        { "cone standing on its tip", new(0, 0.6f, 0), Math.PI / 3, 0.99 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_solid_is_closed_and_every_triangle_faces_outward(string name, Vector3 inside, double volume, double share)
    {
        var shape = Solids[name];
        var triangles = shape.Triangles;
        Assert.True(triangles.Length > 0 && triangles.Length % 3 == 0, name);
        Assert.All(triangles, i => Assert.InRange(i, 0, shape.Vertices.Length - 1));
        double signedVolume = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = shape.Vertices[triangles[i]], b = shape.Vertices[triangles[i + 1]], c = shape.Vertices[triangles[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(normal.Length() > 1e-7f, $"{name}: triangle {i / 3} has no area");
            // Convex solids: a face turned outward has the inside point behind it.
            Assert.True(Vector3.Dot(normal, a - inside) > 0, $"{name}: triangle {i / 3} faces inward");
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // A closed surface wound outward encloses its volume; a missing or doubled face would show here.
        Assert.InRange(signedVolume, volume * share, volume * 1.0001);
    }

    [Fact]
    public void Solids_larger_on_the_screen_get_at_least_as_fine_a_tessellation()
    {
        float[] pixels = [1, 10, 29, 30, 31, 100, 119, 120, 500];
        for (int i = 1; i < pixels.Length; i++)
        {
            Assert.True(SolidShapes.Sphere(pixels[i]).Triangles.Length >= SolidShapes.Sphere(pixels[i - 1]).Triangles.Length);
            Assert.True(SolidShapes.Slices(pixels[i]) >= SolidShapes.Slices(pixels[i - 1]));
        }
        Assert.True(SolidShapes.Sphere(500).Triangles.Length > SolidShapes.Sphere(1).Triangles.Length);
        Assert.Same(SolidShapes.Frustum(1, 0.5f, 24), SolidShapes.Frustum(1, 0.5f, 24));
    }

    public static TheoryData<string, Vector3, int> CubeViews => new()
    {
        // Where the camera is, and how many faces of a unit cube at the origin it can see.
        { "straight on", new(0, 0, 10), 1 },
        { "over an edge", new(10, 0, 10), 2 },
        { "from a corner", new(10, 10, 10), 3 },
        { "from inside", Vector3.Zero, 0 },
    };

    [Theory]
    [MemberData(nameof(CubeViews))]
    public void The_batch_keeps_only_the_triangles_that_face_the_camera(string name, Vector3 eye, int faces)
    {
        var batch = new SolidBatch { Eye = eye };

        batch.Add(SolidShapes.Cube, Matrix4x4.Identity, Raylib_cs.Color.Red);

        Assert.True(faces * 2 == batch.TriangleCount, $"{name}: {batch.TriangleCount / 2.0} faces kept");
        // A solid wholly turned away sends no corners either; a seen one sends each of its corners once.
        Assert.Equal(faces == 0 ? 0 : 8, batch.VertexCount);
    }

    [Fact]
    public void Placed_shapes_are_culled_where_they_stand_and_a_grid_square_by_square()
    {
        var batch = new SolidBatch { Eye = new Vector3(0, 0, 10) };

        // A cube placed beyond the camera, straight ahead of it, shows only its face toward the camera.
        batch.Add(SolidShapes.Cube, new Vector3(2), new Vector3(0, 0, 20), Raylib_cs.Color.Red);
        Assert.Equal(2, batch.TriangleCount);

        // A level grid of 2 x 1 squares: seen from above both squares stay, seen from below neither.
        Vector3[] corners = [new(-1, 0, 1), new(0, 0, 1), new(1, 0, 1), new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0)];
        var colors = new Raylib_cs.Color[6];
        batch.Clear();
        batch.Eye = new Vector3(0, 5, 0);
        batch.Grid(corners, colors, 2, 1);
        Assert.Equal(4, batch.TriangleCount);
        batch.Clear();
        batch.Eye = new Vector3(0, -5, 0);
        batch.Grid(corners, colors, 2, 1);
        Assert.Equal(0, batch.TriangleCount);
    }

    [Fact]
    public void The_batch_grows_past_its_first_size_without_losing_triangles()
    {
        var batch = new SolidBatch { Eye = new Vector3(0, 0, 10) };
        for (int i = 0; i < 5000; i++)
            batch.Add(SolidShapes.Cube, Matrix4x4.CreateTranslation(0, 0, -i * 0.001f), Raylib_cs.Color.Red);

        Assert.Equal(5000 * 2, batch.TriangleCount);
        Assert.Equal(5000 * 8, batch.VertexCount);
    }
}
