using System.Numerics;

namespace TinyGarage.Desktop;

/// <summary>How many pixels of a convex shape fall inside a clipping rectangle: what the rasteriser shades of it.</summary>
internal static class ClippedArea
{
    /// <summary>The area inside the rectangle of a convex polygon of up to 8 corners, in either winding.</summary>
    public static float Of(ReadOnlySpan<Vector2> polygon, float left, float top, float right, float bottom)
    {
        if (polygon.Length > 8 || right <= left || bottom <= top)
            return 0;
        // Each side of the rectangle cuts at most one corner more into the shape.
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        polygon.CopyTo(a);
        int n = polygon.Length;
        n = Cut(a[..n], b, static (p, edge) => p.X - edge, left);
        n = Cut(b[..n], a, static (p, edge) => edge - p.X, right);
        n = Cut(a[..n], b, static (p, edge) => p.Y - edge, top);
        n = Cut(b[..n], a, static (p, edge) => edge - p.Y, bottom);
        float twice = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = a[i], q = a[(i + 1) % n];
            twice += p.X * q.Y - p.Y * q.X;
        }
        return MathF.Abs(twice) / 2f;
    }

    /// <summary>Keeps the part of a polygon where <paramref name="inside"/> is not negative; returns its corner count.</summary>
    private static int Cut(ReadOnlySpan<Vector2> from, Span<Vector2> to, Func<Vector2, float, float> inside, float edge)
    {
        int count = 0;
        for (int i = 0; i < from.Length; i++)
        {
            Vector2 p = from[i], q = from[(i + 1) % from.Length];
            float dp = inside(p, edge), dq = inside(q, edge);
            if (dp >= 0)
                to[count++] = p;
            if ((dp >= 0) != (dq >= 0))
                to[count++] = p + (q - p) * (dp / (dp - dq));
        }
        return count;
    }
}
