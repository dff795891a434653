using System.Numerics;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>The unit solids of the 3D pass and the batch that places them (no window needed).</summary>
public class SolidShapesTests
{
    public static TheoryData<string, Vector3[], Vector3, double, double> Shapes => new()
    {
        // name, triangles, a point inside, the exact solid's volume, the least share of it the tessellation keeps
        { "cube", SolidShapes.Cube, Vector3.Zero, 1, 1 },
        { "sphere, finest", SolidShapes.Sphere(1000), Vector3.Zero, 4 * Math.PI / 3, 0.95 },
        { "sphere, coarsest", SolidShapes.Sphere(1), Vector3.Zero, 4 * Math.PI / 3, 0.8 },
        { "cylinder", SolidShapes.Frustum(1, 1, 24), new(0, 0.3f, 0), Math.PI, 0.98 },
        { "frustum", SolidShapes.Frustum(1, 0.15f, 24), new(0, 0.3f, 0), Math.PI / 3 * (1 + 0.15 + 0.15 * 0.15), 0.98 },
        { "cone", SolidShapes.Frustum(1, 0, 12), new(0, 0.3f, 0), Math.PI / 3, 0.95 },
        { "cone standing on its tip", SolidShapes.Frustum(0, 1, 48), new(0, 0.6f, 0), Math.PI / 3, 0.99 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_solid_is_closed_and_every_triangle_faces_outward(string name, Vector3[] triangles, Vector3 inside, double volume, double share)
    {
        Assert.True(triangles.Length > 0 && triangles.Length % 3 == 0, name);
        double signedVolume = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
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
            Assert.True(SolidShapes.Sphere(pixels[i]).Length >= SolidShapes.Sphere(pixels[i - 1]).Length);
            Assert.True(SolidShapes.Slices(pixels[i]) >= SolidShapes.Slices(pixels[i - 1]));
        }
        Assert.True(SolidShapes.Sphere(500).Length > SolidShapes.Sphere(1).Length);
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

        Assert.True(faces * 6 == batch.Count, $"{name}: {batch.Count / 6.0} faces kept");
    }

    [Fact]
    public void Placed_shapes_are_culled_where_they_stand_and_single_triangles_by_their_winding()
    {
        var batch = new SolidBatch { Eye = new Vector3(0, 0, 10) };

        // A cube placed beyond the camera, straight ahead of it, shows only its face toward the camera.
        batch.Add(SolidShapes.Cube, new Vector3(2), new Vector3(0, 0, 20), Raylib_cs.Color.Red);
        Assert.Equal(6, batch.Count);

        // A triangle wound anticlockwise as seen from the camera stays, the same one the other way round goes.
        batch.Triangle(new Vector3(-1, 0, 0), Raylib_cs.Color.Red, new Vector3(1, 0, 0), Raylib_cs.Color.Green, new Vector3(0, 1, 0), Raylib_cs.Color.Blue);
        Assert.Equal(9, batch.Count);
        batch.Triangle(new Vector3(-1, 0, 0), Raylib_cs.Color.Red, new Vector3(0, 1, 0), Raylib_cs.Color.Blue, new Vector3(1, 0, 0), Raylib_cs.Color.Green);
        Assert.Equal(9, batch.Count);
    }

    [Fact]
    public void The_batch_grows_past_its_first_size_without_losing_triangles()
    {
        var batch = new SolidBatch { Eye = new Vector3(0, 0, 10) };
        for (int i = 0; i < 5000; i++)
            batch.Add(SolidShapes.Cube, Matrix4x4.CreateTranslation(0, 0, -i * 0.001f), Raylib_cs.Color.Red);

        Assert.Equal(5000 * 6, batch.Count);
    }
}
