using System.Numerics;

namespace TinyGarage.Desktop;

/// <summary>A unit solid as shared corners and the triangles between them (three corner indices each).</summary>
internal sealed class SolidShape(Vector3[] vertices, ushort[] triangles)
{
    public Vector3[] Vertices { get; } = vertices;

    public ushort[] Triangles { get; } = triangles;
}

/// <summary>
/// The unit solids of the 3D pass in raylib's space (z out of the screen), every triangle wound anticlockwise
/// seen from outside, since raylib culls back faces. Corners are shared between the triangles that meet there:
/// the solids are one colour each, and under software rendering every corner sent costs its own transform.
/// Built once, then only placed.
/// </summary>
internal static class SolidShapes
{
    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static readonly SolidShape Cube = BuildCube();

    /// <summary>A 1 × 1 square on the ground plane, centred on the origin, facing up.</summary>
    public static readonly SolidShape Square = BuildSquare();

    /// <summary>Spheres of radius 1, from fine to coarse: a solid gets the one its size on the screen needs.</summary>
    private static readonly SolidShape[] Spheres = [BuildSphere(12, 24), BuildSphere(8, 16), BuildSphere(6, 12)];

    /// <summary>Slices around a cylinder, from fine to coarse, in the same steps as the spheres.</summary>
    private static readonly int[] CylinderSlices = [48, 24, 12];

    /// <summary>Radius on the screen, in pixels, from which each step but the coarsest is used.</summary>
    private static readonly float[] DetailFromPixels = [120f, 30f];

    private static readonly Dictionary<(int Bottom, int Top, int Slices), SolidShape> Frustums = new();

    public static SolidShape Sphere(float pixelRadius) => Spheres[Detail(pixelRadius)];

    public static int Slices(float pixelRadius) => CylinderSlices[Detail(pixelRadius)];

    /// <summary>
    /// An upright frustum with its base centred on the origin, height 1 and radii bottom and top (the larger one
    /// is 1), capped at both ends. Proportions are kept to a thousandth; the shape is built the first time.
    /// </summary>
    public static SolidShape Frustum(float bottom, float top, int slices)
    {
        var key = ((int)MathF.Round(Math.Clamp(bottom, 0f, 1f) * 1000f), (int)MathF.Round(Math.Clamp(top, 0f, 1f) * 1000f), slices);
        if (!Frustums.TryGetValue(key, out var shape))
        {
            shape = BuildFrustum(key.Item1 / 1000f, key.Item2 / 1000f, slices);
            Frustums[key] = shape;
        }
        return shape;
    }

    private static int Detail(float pixelRadius)
    {
        for (int i = 0; i < DetailFromPixels.Length; i++)
        {
            if (pixelRadius >= DetailFromPixels[i])
                return i;
        }
        return DetailFromPixels.Length;
    }

    /// <summary>Collects corners and outward-wound triangles.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<ushort> _triangles = new();

        public ushort Corner(Vector3 p)
        {
            _vertices.Add(p);
            return (ushort)(_vertices.Count - 1);
        }

        public void Triangle(ushort a, ushort b, ushort c, Vector3 outward)
        {
            Vector3 pa = _vertices[a], pb = _vertices[b], pc = _vertices[c];
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), outward) < 0)
                (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public SolidShape Build() => new(_vertices.ToArray(), _triangles.ToArray());
    }

    private static SolidShape BuildCube()
    {
        var shape = new Builder();
        var corners = new ushort[8];
        for (int i = 0; i < 8; i++)
            corners[i] = shape.Corner(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        // Each face: the four corners with one coordinate fixed at -0.5 or 0.5.
        for (int axis = 0; axis < 3; axis++)
        {
            int bit = 1 << axis, u = 1 << ((axis + 1) % 3), v = 1 << ((axis + 2) % 3);
            for (int side = 0; side < 2; side++)
            {
                int b = side * bit;
                var outward = new Vector3(axis == 0 ? 1 : 0, axis == 1 ? 1 : 0, axis == 2 ? 1 : 0) * (side * 2 - 1);
                shape.Triangle(corners[b], corners[b | u], corners[b | u | v], outward);
                shape.Triangle(corners[b], corners[b | u | v], corners[b | v], outward);
            }
        }
        return shape.Build();
    }

    private static SolidShape BuildSphere(int rings, int slices)
    {
        var shape = new Builder();
        ushort top = shape.Corner(Vector3.UnitY);
        var ring = new ushort[rings - 1, slices];
        for (int r = 1; r < rings; r++)
        {
            float polar = r * MathF.PI / rings;
            for (int s = 0; s < slices; s++)
            {
                float azimuth = s * MathF.Tau / slices;
                ring[r - 1, s] = shape.Corner(new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth)));
            }
        }
        ushort bottom = shape.Corner(-Vector3.UnitY);
        for (int s = 0; s < slices; s++)
        {
            int next = (s + 1) % slices;
            shape.Triangle(top, ring[0, s], ring[0, next], Vector3.UnitY);
            shape.Triangle(bottom, ring[rings - 2, s], ring[rings - 2, next], -Vector3.UnitY);
            for (int r = 0; r < rings - 2; r++)
            {
                // Outward from the sphere's centre, for each square between two rings.
                ushort a = ring[r, s], b = ring[r + 1, s], c = ring[r + 1, next], d = ring[r, next];
                var outward = Vector3.Normalize(new Vector3(MathF.Sin((s + 0.5f) * MathF.Tau / slices), 0, MathF.Cos((s + 0.5f) * MathF.Tau / slices)))
                    + new Vector3(0, MathF.Cos((r + 1.5f) * MathF.PI / rings), 0);
                shape.Triangle(a, b, c, outward);
                shape.Triangle(a, c, d, outward);
            }
        }
        return shape.Build();
    }

    private static SolidShape BuildSquare()
    {
        var shape = new Builder();
        ushort a = shape.Corner(new(-0.5f, 0, -0.5f)), b = shape.Corner(new(0.5f, 0, -0.5f));
        ushort c = shape.Corner(new(0.5f, 0, 0.5f)), d = shape.Corner(new(-0.5f, 0, 0.5f));
        shape.Triangle(a, b, c, Vector3.UnitY);
        shape.Triangle(a, c, d, Vector3.UnitY);
        return shape.Build();
    }

    private static SolidShape BuildFrustum(float bottom, float top, int slices)
    {
        var shape = new Builder();
        var up = Vector3.UnitY;
        ushort bottomCentre = shape.Corner(Vector3.Zero), topCentre = shape.Corner(up);
        var lower = new ushort[slices];
        var upper = new ushort[slices];
        for (int i = 0; i < slices; i++)
        {
            float angle = i * MathF.Tau / slices;
            var d = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            // A ring of radius 0 is the cone's tip: one corner, shared.
            lower[i] = bottom > 0 ? shape.Corner(d * bottom) : bottomCentre;
            upper[i] = top > 0 ? shape.Corner(d * top + up) : topCentre;
        }
        for (int i = 0; i < slices; i++)
        {
            int next = (i + 1) % slices;
            float mid = (i + 0.5f) * MathF.Tau / slices;
            var outward = new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid));
            if (bottom > 0)
            {
                shape.Triangle(lower[i], lower[next], upper[i], outward);
                shape.Triangle(bottomCentre, lower[i], lower[next], -up);
            }
            if (top > 0)
            {
                shape.Triangle(upper[i], lower[next], upper[next], outward);
                shape.Triangle(topCentre, upper[i], upper[next], up);
            }
        }
        return shape.Build();
    }
}
