using System.Numerics;

namespace TinyGarage.Desktop;

/// <summary>
/// The covers of a view as the eye sees them, for finding the few that may hide a point. A line of sight from the
/// eye down to a point goes sideways by (u, w) = (point − eye).xz / (eye.y − point.y) for every unit it drops; it
/// crosses a cover of height h inside the cover's rectangle exactly where (u, w) lies inside that rectangle, moved
/// by the eye and shrunk by (eye.y − h). So in (u, w) every cover is a rectangle of its own, whatever the point's
/// height, and a grid over them lists, for each cell, every cover whose rectangle reaches into it: a point's cell
/// names every cover it may lie beneath (the cells around each rectangle are counted in too, for rounding), so a
/// triangle is tried against a handful of covers instead of all of them. Built anew for each flush, in time
/// linear in the covers and the cells; nothing allocated once its lists have grown.
/// </summary>
internal sealed class CoverGrid
{
    /// <summary>Up to this many covers are simply tried one after another.</summary>
    public const int FewCovers = 8;

    private const int MostSide = 64;

    private int[] _cellStart = new int[1];
    private int[] _cellCovers = new int[16];
    private (int U0, int U1, int W0, int W1)[] _spans = new (int, int, int, int)[8];
    private float _u0, _w0, _cellU, _cellW;

    /// <summary>Cells along each side; none while the covers are few.</summary>
    public int Side { get; private set; }

    /// <summary>Lays out the grid for these covers (each lower than the eye), or none when they are few.</summary>
    public void Build(ReadOnlySpan<SolidBatch.Cover> covers, Vector3 eye)
    {
        Side = 0;
        if (covers.Length <= FewCovers)
            return;
        float u0 = float.PositiveInfinity, u1 = float.NegativeInfinity, w0 = float.PositiveInfinity, w1 = float.NegativeInfinity;
        foreach (var cover in covers)
        {
            var (a, b, c, d) = Rectangle(cover, eye);
            u0 = MathF.Min(u0, a);
            u1 = MathF.Max(u1, b);
            w0 = MathF.Min(w0, c);
            w1 = MathF.Max(w1, d);
        }
        if (!(float.IsFinite(u0) && float.IsFinite(u1) && float.IsFinite(w0) && float.IsFinite(w1)))
            return;
        int side = Math.Clamp(2 * (int)MathF.Ceiling(MathF.Sqrt(covers.Length)), 2, MostSide);
        _u0 = u0;
        _w0 = w0;
        _cellU = MathF.Max((u1 - u0) / side, 1e-6f);
        _cellW = MathF.Max((w1 - w0) / side, 1e-6f);
        if (_spans.Length < covers.Length)
            _spans = new (int, int, int, int)[Math.Max(covers.Length, _spans.Length * 2)];
        int cells = side * side;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[cells + 1];
        var start = _cellStart.AsSpan(0, cells + 1);
        start.Clear();
        // First how many covers each cell lists, then where each cell's list begins, then the lists.
        int total = 0;
        for (int i = 0; i < covers.Length; i++)
        {
            var (a, b, c, d) = Rectangle(covers[i], eye);
            // A cell more on every side, for a corner's sight rounded across the rectangle's edge.
            var span = (
                U0: Math.Max(Cell(a, _u0, _cellU, side) - 1, 0), U1: Math.Min(Cell(b, _u0, _cellU, side) + 1, side - 1),
                W0: Math.Max(Cell(c, _w0, _cellW, side) - 1, 0), W1: Math.Min(Cell(d, _w0, _cellW, side) + 1, side - 1));
            _spans[i] = span;
            for (int w = span.W0; w <= span.W1; w++)
            {
                for (int u = span.U0; u <= span.U1; u++)
                    start[w * side + u + 1]++;
            }
            total += (span.U1 - span.U0 + 1) * (span.W1 - span.W0 + 1);
        }
        for (int k = 1; k <= cells; k++)
            start[k] += start[k - 1];
        if (_cellCovers.Length < total)
            _cellCovers = new int[Math.Max(total, _cellCovers.Length * 2)];
        // Filled from each cell's start, which then moves on; afterwards every start is where the next cell's was.
        for (int i = 0; i < covers.Length; i++)
        {
            var span = _spans[i];
            for (int w = span.W0; w <= span.W1; w++)
            {
                for (int u = span.U0; u <= span.U1; u++)
                    _cellCovers[start[w * side + u]++] = i;
            }
        }
        for (int k = cells; k > 0; k--)
            start[k] = start[k - 1];
        start[0] = 0;
        Side = side;
    }

    /// <summary>The covers (by their place in the list built from) that a point below the eye may lie beneath.</summary>
    public ReadOnlySpan<int> CoversAt(Vector3 point, Vector3 eye)
    {
        float drop = eye.Y - point.Y;
        if (!(drop > 0))
            return default;
        float u = (point.X - eye.X) / drop, w = (point.Z - eye.Z) / drop;
        float cu = (u - _u0) / _cellU, cw = (w - _w0) / _cellW;
        // Beyond every cover's rectangle by more than a cell: beneath none of them.
        if (!(cu >= -1 && cu <= Side + 1 && cw >= -1 && cw <= Side + 1))
            return default;
        int cell = Math.Clamp((int)MathF.Floor(cw), 0, Side - 1) * Side + Math.Clamp((int)MathF.Floor(cu), 0, Side - 1);
        return _cellCovers.AsSpan(_cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);
    }

    private static int Cell(float value, float origin, float size, int side) =>
        (int)Math.Clamp(MathF.Floor((value - origin) / size), -1f, side);

    private static (float U0, float U1, float W0, float W1) Rectangle(in SolidBatch.Cover cover, Vector3 eye)
    {
        float shrink = 1f / (eye.Y - cover.Height);
        return ((cover.MinX - eye.X) * shrink, (cover.MaxX - eye.X) * shrink, (cover.MinZ - eye.Z) * shrink, (cover.MaxZ - eye.Z) * shrink);
    }
}
