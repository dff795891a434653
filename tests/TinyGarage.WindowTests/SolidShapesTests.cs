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

    // A level square of side 4 at height 1, seen from 10 above the origin looking straight down.
    private static SolidBatch Covered(byte alpha = 255, float eyeHeight = 10f, Vector3? forward = null)
    {
        var batch = new SolidBatch { Eye = new Vector3(0, eyeHeight, 0), Forward = forward ?? -Vector3.UnitY };
        Vector3[] corners = [new(-2, 1, 2), new(2, 1, 2), new(-2, 1, -2), new(2, 1, -2)];
        var color = new Raylib_cs.Color((byte)90, (byte)160, (byte)90, alpha);
        batch.LevelGrid(corners, [color, color, color, color], 1, 1);
        return batch;
    }

    /// <summary>A triangle added as a grid square's first half: corners a, b and d, in that order.</summary>
    private static void AddTriangle(SolidBatch batch, Vector3 a, Vector3 b, Vector3 d)
    {
        var corners = new[] { a, b, d, d };
        batch.Grid(corners, new Raylib_cs.Color[4], 1, 1);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> UnderTheCover => new()
    {
        // Corners of a triangle facing up (seen from above), and whether the square hides it.
        { "wholly beneath it", new(-1, 0, 1), new(1, 0, 1), new(-1, 0, -1), true },
        // Its lines of sight cross the square's height 9/10 of the way out: a corner at x 2.1 is seen at 1.89.
        { "out past its edge but under it as seen", new(-1, 0, 1), new(2.1f, 0, 1), new(-1, 0, -1), true },
        { "a corner seen past its edge", new(-1, 0, 1), new(2.5f, 0, 1), new(-1, 0, -1), false },
        { "a corner at its height", new(-1, 0, 1), new(1, 1, 1), new(-1, 0, -1), false },
        { "above it", new(-1, 2, 1), new(1, 2, 1), new(-1, 2, -1), false },
    };

    [Theory]
    [MemberData(nameof(UnderTheCover))]
    public void A_level_opaque_square_hides_what_lies_wholly_beneath_it_as_the_eye_sees_it(string name, Vector3 a, Vector3 b, Vector3 d, bool hidden)
    {
        var batch = Covered();
        AddTriangle(batch, a, b, d);

        Assert.Equal(1, batch.CoverCount);
        Assert.True(batch.TriangleCount == 3, $"{name}: {batch.TriangleCount} triangles gathered");
        Assert.True(batch.Arrange().Length / 3 == (hidden ? 2 : 3), $"{name}: {batch.Arrange().Length / 3} triangles drawn");
    }

    [Fact]
    public void Among_many_covers_each_hides_what_lies_beneath_it_and_nothing_beside_it()
    {
        // A field of 7 × 7 squares of side 3, 4 apart, at height 1, seen from 10 above the middle one: more covers
        // than are simply tried one after another, so a triangle is tried against the few its sight may cross.
        var batch = new SolidBatch { Eye = new Vector3(0.3f, 10, -0.2f), Forward = -Vector3.UnitY };
        var grey = new Raylib_cs.Color(128, 128, 128, 255);
        for (int i = -3; i <= 3; i++)
        {
            for (int j = -3; j <= 3; j++)
                batch.LevelSquare(new Vector2(3, 3), new Vector3(i * 4, 1, j * 4), grey);
        }
        Assert.True(batch.CoverCount > CoverGrid.FewCovers);
        int squares = batch.TriangleCount, hidden = 0;
        for (int i = -3; i <= 3; i++)
        {
            for (int j = -3; j <= 3; j++)
            {
                // Seen through a square's middle and through the gap beside it: the lines of sight from 10 up
                // cross the squares' height 9/10 of the way down.
                var under = Seen(new Vector3(i * 4, 0, j * 4));
                AddTriangle(batch, under + new Vector3(-0.2f, 0, 0.2f), under + new Vector3(0.2f, 0, 0.2f), under + new Vector3(-0.2f, 0, -0.2f));
                hidden++;
                var gap = Seen(new Vector3(i * 4 + 2, 0, j * 4));
                AddTriangle(batch, gap + new Vector3(-0.1f, 0, 0.1f), gap + new Vector3(0.1f, 0, 0.1f), gap + new Vector3(-0.1f, 0, -0.1f));
            }
        }

        Assert.Equal(squares + 2 * hidden, batch.TriangleCount);
        Assert.Equal(squares + hidden, batch.Arrange().Length / 3);

        Vector3 Seen(Vector3 crossing) => batch.Eye + (crossing with { Y = 1 } - batch.Eye) / 0.9f;
    }

    public static TheoryData<string, byte, float, Vector3> NoCover => new()
    {
        { "see-through", 254, 10f, -Vector3.UnitY },
        { "seen from below", 255, 0.5f, -Vector3.UnitY },
        // Its lines of sight cross it right beside the eye, in front of where the picture begins.
        { "crossed before the near plane", 255, 1.05f, Vector3.UnitX },
        { "with no direction of sight", 255, 10f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(NoCover))]
    public void A_square_hides_nothing_when_see_through_seen_from_below_or_crossed_too_near(string name, byte alpha, float eyeHeight, Vector3 forward)
    {
        var batch = Covered(alpha, eyeHeight, forward);
        AddTriangle(batch, new(-0.1f, 0, 0.1f), new(0.1f, 0, 0.1f), new(-0.1f, 0, -0.1f));

        Assert.True(batch.Arrange().Length / 3 == batch.TriangleCount, $"{name}: {batch.Arrange().Length / 3} of {batch.TriangleCount} triangles drawn");
        Assert.True(batch.TriangleCount >= 1, name);
    }

    [Fact]
    public void Opaque_solids_standing_on_the_covers_go_first_then_the_covers_the_highest_first_then_the_rest()
    {
        var batch = new SolidBatch { Eye = new Vector3(0, 10, 0), Forward = -Vector3.UnitY };
        var grey = new Raylib_cs.Color(128, 128, 128, 255);
        var glass = new Raylib_cs.Color(128, 128, 255, 200);
        // As a scene's objects come: a cube reaching below the ground, a low square (the ground), a see-through
        // cube and an opaque one standing above it, a higher square (a yard).
        batch.Add(SolidShapes.Cube, new Vector3(0.5f), new Vector3(-5, 0, 5), grey);
        batch.LevelSquare(new Vector2(12, 12), new Vector3(0, 0, 0), grey);
        batch.Add(SolidShapes.Cube, new Vector3(0.5f), new Vector3(0, 3, -5), glass);
        batch.Add(SolidShapes.Cube, new Vector3(0.5f), new Vector3(5, 0.25f, 5), grey);
        batch.LevelSquare(new Vector2(2, 2), new Vector3(0, 0.5f, 0), grey);

        var drawn = batch.Arrange().ToArray();
        string Piece(int triangle)
        {
            var centre = (batch.PositionOf(drawn[triangle * 3]) + batch.PositionOf(drawn[triangle * 3 + 1]) + batch.PositionOf(drawn[triangle * 3 + 2])) / 3f;
            return centre.X > 4 ? "standing" : centre.X < -4 ? "reaching below" : centre.Z < -4 ? "see-through" : centre.Y > 0.25f ? "yard" : "ground";
        }
        var runs = new List<string>();
        for (int t = 0; t < drawn.Length / 3; t++)
        {
            if (runs.Count == 0 || runs[^1] != Piece(t))
                runs.Add(Piece(t));
        }
        // Triangle by triangle: the top of the cube reaching below the ground stands on it as well, its sides do not.
        Assert.Equal(["reaching below", "standing", "yard", "ground", "reaching below", "see-through"], runs);
        Assert.Equal(batch.TriangleCount, drawn.Length / 3);
        Assert.Equal(2, batch.CoverCount);

        batch.Eye = new Vector3(0, 9, 0);
        Assert.Equal(0, batch.CoverCount);
    }
}
