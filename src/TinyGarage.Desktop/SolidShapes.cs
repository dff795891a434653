using System.Numerics;

namespace TinyGarage.Desktop;

/// <summary>
/// The unit solids of the 3D pass as triangle lists in raylib's space (z out of the screen), every triangle
/// wound anticlockwise seen from outside, since raylib culls back faces. Built once, then only transformed.
/// </summary>
internal static class SolidShapes
{
    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static readonly Vector3[] Cube = BuildCube();

    /// <summary>Spheres of radius 1, from fine to coarse: a solid gets the one its size on the screen needs.</summary>
    private static readonly Vector3[][] Spheres = [BuildSphere(12, 24), BuildSphere(8, 16), BuildSphere(6, 12)];

    /// <summary>Slices around a cylinder, from fine to coarse, in the same steps as the spheres.</summary>
    private static readonly int[] CylinderSlices = [48, 24, 12];

    /// <summary>Radius on the screen, in pixels, from which each step but the coarsest is used.</summary>
    private static readonly float[] DetailFromPixels = [120f, 30f];

    public static Vector3[] Sphere(float pixelRadius) => Spheres[Detail(pixelRadius)];

    public static int Slices(float pixelRadius) => CylinderSlices[Detail(pixelRadius)];

    private static int Detail(float pixelRadius)
    {
        for (int i = 0; i < DetailFromPixels.Length; i++)
        {
            if (pixelRadius >= DetailFromPixels[i])
                return i;
        }
        return DetailFromPixels.Length;
    }

    /// <summary>A 1 × 1 square on the ground plane, centred on the origin, facing up.</summary>
    public static readonly Vector3[] Square = BuildSquare();

    private static readonly Dictionary<(int Bottom, int Top, int Slices), Vector3[]> Frustums = new();

    /// <summary>
    /// An upright frustum with its base centred on the origin, height 1 and radii bottom and top (the larger one
    /// is 1), capped at both ends. Proportions are kept to a thousandth; the list is built the first time.
    /// </summary>
    public static Vector3[] Frustum(float bottom, float top, int slices)
    {
        var key = ((int)MathF.Round(Math.Clamp(bottom, 0f, 1f) * 1000f), (int)MathF.Round(Math.Clamp(top, 0f, 1f) * 1000f), slices);
        if (!Frustums.TryGetValue(key, out var list))
        {
            list = BuildFrustum(key.Item1 / 1000f, key.Item2 / 1000f, slices);
            Frustums[key] = list;
        }
        return list;
    }

    private static void Triangle(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0)
            (b, c) = (c, b);
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    private static Vector3[] BuildCube()
    {
        var list = new List<Vector3>(36);
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 n = axes[axis], u = axes[(axis + 1) % 3], v = axes[(axis + 2) % 3];
            foreach (float side in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            {
                Vector3 c = n * side, outward = n * side;
                Vector3 p00 = c - u / 2 - v / 2, p10 = c + u / 2 - v / 2, p01 = c - u / 2 + v / 2, p11 = c + u / 2 + v / 2;
                Triangle(list, p00, p10, p11, outward);
                Triangle(list, p00, p11, p01, outward);
            }
        }
        return list.ToArray();
    }

    private static Vector3[] BuildSphere(int rings, int slices)
    {
        var list = new List<Vector3>(rings * slices * 6);
        Vector3 Point(int ring, int slice)
        {
            float polar = ring * MathF.PI / rings, azimuth = slice * MathF.Tau / slices;
            return new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                Vector3 a = Point(r, s), b = Point(r + 1, s), c = Point(r + 1, s + 1), d = Point(r, s + 1);
                // At the poles one side of the square shrinks to a point; that half is left out.
                if (r > 0)
                    Triangle(list, a, c, d, a + c + d);
                if (r < rings - 1)
                    Triangle(list, a, b, c, a + b + c);
            }
        }
        return list.ToArray();
    }

    private static Vector3[] BuildSquare()
    {
        var list = new List<Vector3>(6);
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0.5f, 0, 0.5f), d = new(-0.5f, 0, 0.5f);
        Triangle(list, a, b, c, Vector3.UnitY);
        Triangle(list, a, c, d, Vector3.UnitY);
        return list.ToArray();
    }

    private static Vector3[] BuildFrustum(float bottom, float top, int slices)
    {
        var list = new List<Vector3>(slices * 12);
        var up = Vector3.UnitY;
        for (int i = 0; i < slices; i++)
        {
            float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var outward = d0 + d1;
            Vector3 b0 = d0 * bottom, b1 = d1 * bottom, t0 = d0 * top + up, t1 = d1 * top + up;
            if (bottom > 0)
            {
                Triangle(list, b0, b1, t0, outward);
                Triangle(list, Vector3.Zero, b0, b1, -up);
            }
            if (top > 0)
            {
                Triangle(list, t0, b1, t1, outward);
                Triangle(list, up, t0, t1, up);
            }
        }
        return list.ToArray();
    }
}
