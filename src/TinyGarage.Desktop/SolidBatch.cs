using System.Numerics;
using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>
/// Every solid of a 3D pass gathered, already placed, into one vertex-coloured indexed triangle list and drawn
/// with a single draw call: a scene of a hundred small solids costs one call instead of a hundred, each corner
/// is sent once however many triangles meet there, and triangles turned away from the camera are not sent at
/// all. Two meshes on the graphics side take turns, so a frame never writes into the buffers the frame before
/// may still be drawing from. Points are in raylib's space.
/// <para>
/// A level, opaque square or grid seen from above (the ground, a yard) is a cover for the rest of the view: it is
/// drawn after the opaque solids standing on it (a barrel, a fence), which it cannot hide, and before everything
/// else, so that what hides it and what it hides fail the depth test instead of being coloured twice; a triangle
/// that lies wholly beneath it as the eye sees it (the buried half of a hill) is not sent at all. A software
/// rasteriser pays for every pixel a triangle spans, hidden or not, less for one that fails the depth test.
/// </para>
/// </summary>
internal sealed unsafe class SolidBatch : IDisposable
{
    /// <summary>Corners one draw can address with 16-bit indices.</summary>
    public const int MostVertices = ushort.MaxValue + 1;

    private const int InitialVertices = 8 * 1024;

    /// <summary>How far below the lowest cover a standing solid's foot may be placed (its corners' rounding).</summary>
    private const float StandingMargin = 1e-3f;

    private readonly Mesh[] _meshes = new Mesh[2];
    private readonly (int Vertices, int Indices)[] _capacity = new (int, int)[2];
    private Vector3[] _positions = new Vector3[InitialVertices];
    private Raylib_cs.Color[] _colors = new Raylib_cs.Color[InitialVertices];
    private ushort[] _indices = new ushort[InitialVertices * 3];
    private Material _material;
    private bool _materialLoaded;
    private int _vertexCount;
    private int _indexCount;
    private int _turn;
    private bool _allOpaque = true;
    private int _shapeIndices;
    private Vector3 _eye;
    private Vector3 _forward;
    // The covers of this view, kept across flushes: one drawn in an earlier flush still holds its depths.
    private Cover[] _covers = new Cover[4];
    private int _coverCount;
    // Where the covers gathered since the last flush lie in the index list, and the list as it is drawn.
    private CoverRun[] _runs = new CoverRun[4];
    private CoverRun[] _runsInOrder = new CoverRun[4];
    private int _runCount;
    // The covers as the eye sees them, in a grid (see BuildSightGrid): each cell lists the covers a corner seen
    // through it may lie beneath. Empty (no side) while the covers are few enough to try them all.
    private readonly CoverGrid _grid = new();
    private ushort[] _drawn = new ushort[InitialVertices * 3];

    /// <summary>Corners gathered since the last flush.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Triangles gathered (the ones facing the camera) since the last flush.</summary>
    public int TriangleCount => _indexCount / 3;

    /// <summary>The camera's position: triangles turned away from it are left out. A new one starts a new view.</summary>
    public Vector3 Eye
    {
        get => _eye;
        set
        {
            _eye = value;
            _coverCount = 0;
        }
    }

    /// <summary>
    /// The direction the camera looks in, of length 1. A cover hides only what it covers in front of the near
    /// plane; while this is unset, nothing is hidden. A new one starts a new view.
    /// </summary>
    public Vector3 Forward
    {
        get => _forward;
        set
        {
            _forward = value;
            _coverCount = 0;
        }
    }

    /// <summary>How far in front of the camera its picture begins.</summary>
    public float NearPlane { get; set; } = 0.05f;

    /// <summary>Covers of the view so far.</summary>
    internal int CoverCount => _coverCount;

    /// <summary>Where a gathered corner is.</summary>
    internal Vector3 PositionOf(int corner) => _positions[corner];

    /// <summary>Adds a unit shape placed by a transform (for row vectors), in one colour.</summary>
    public void Add(SolidShape shape, in Matrix4x4 transform, Raylib_cs.Color color)
    {
        int first = BeginShape(shape.Vertices.Length);
        var source = shape.Vertices;
        var target = _positions.AsSpan(first, source.Length);
        for (int i = 0; i < source.Length; i++)
            target[i] = Vector3.Transform(source[i], transform);
        EndShape(shape, first, color);
    }

    /// <summary>Adds a unit shape scaled per axis and moved, in one colour.</summary>
    public void Add(SolidShape shape, Vector3 scale, Vector3 offset, Raylib_cs.Color color)
    {
        int first = BeginShape(shape.Vertices.Length);
        var source = shape.Vertices;
        var target = _positions.AsSpan(first, source.Length);
        for (int i = 0; i < source.Length; i++)
            target[i] = source[i] * scale + offset;
        EndShape(shape, first, color);
    }

    /// <summary>
    /// Adds a grid of (columns + 1) × (rows + 1) corners, row by row, with a colour each, and two triangles
    /// per square: corner i, its neighbour i + 1 and the one a row further on (i + columns + 1), and so on.
    /// </summary>
    public void Grid(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Raylib_cs.Color> colors, int columns, int rows) =>
        AddGrid(corners, colors, columns, rows, out _);

    /// <summary>
    /// Adds a grid as <see cref="Grid"/> does, one that lies level (every corner at one height, its outer corners
    /// those of a rectangle along the axes): when every corner is opaque and the eye is above it, it covers what
    /// lies beneath it for the rest of the view.
    /// </summary>
    public void LevelGrid(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Raylib_cs.Color> colors, int columns, int rows)
    {
        if (!AddGrid(corners, colors, columns, rows, out bool opaque) || !opaque)
            return;
        int side = columns + 1, last = side * (rows + 1) - 1;
        Vector3 a = corners[0], b = corners[columns], c = corners[last - columns], d = corners[last];
        float height = a.Y;
        foreach (var corner in corners[..(last + 1)])
        {
            if (corner.Y != height)
                return;
        }
        // Rows and columns along the axes, either way round.
        bool alongX = a.Z == b.Z && c.Z == d.Z && a.X == c.X && b.X == d.X;
        bool alongZ = a.X == b.X && c.X == d.X && a.Z == c.Z && b.Z == d.Z;
        if (alongX || alongZ)
            AddCover(Vector3.Min(a, d), Vector3.Max(a, d));
    }

    /// <summary>Adds a level unit square, scaled and moved, in one colour; an opaque one covers what lies beneath it.</summary>
    public void LevelSquare(Vector2 size, Vector3 center, Raylib_cs.Color color)
    {
        Add(SolidShapes.Square, new Vector3(size.X, 1f, size.Y), center, color);
        if (color.A == byte.MaxValue)
        {
            var half = new Vector3(MathF.Abs(size.X), 0, MathF.Abs(size.Y)) / 2f;
            AddCover(center - half, center + half);
        }
    }

    private bool AddGrid(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Raylib_cs.Color> colors, int columns, int rows, out bool opaque)
    {
        int side = columns + 1, count = side * (rows + 1);
        opaque = false;
        if (columns < 1 || rows < 1 || count > MostVertices || corners.Length < count || colors.Length < count)
            return false;
        int first = BeginShape(count);
        corners[..count].CopyTo(_positions.AsSpan(first, count));
        colors[..count].CopyTo(_colors.AsSpan(first, count));
        opaque = true;
        foreach (var color in colors[..count])
            opaque &= color.A == byte.MaxValue;
        _allOpaque &= opaque;
        EnsureIndices(_indexCount + rows * columns * 6);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = first + r * side + c, b = a + 1, d = a + side, e = d + 1;
                Keep(a, b, d);
                Keep(b, e, d);
            }
        }
        return true;
    }

    /// <summary>
    /// The shape just added, a level rectangle from min to max (its height theirs), covers what lies beneath it,
    /// if any of it faces the eye from above.
    /// </summary>
    private void AddCover(Vector3 min, Vector3 max)
    {
        if (_indexCount == _shapeIndices || _eye.Y <= min.Y)
            return;
        // Drawn with the other covers before everything else.
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
            Array.Resize(ref _runsInOrder, _runs.Length);
        }
        _runs[_runCount++] = new CoverRun(_shapeIndices, _indexCount, min.Y);
        // What is hidden must lie wholly inside it, by a little, so that its own edge pixels settle nothing.
        float inset = MathF.Max(1e-3f, 1e-4f * MathF.Max(max.X - min.X, max.Z - min.Z));
        if (max.X - min.X <= 2 * inset || max.Z - min.Z <= 2 * inset)
            return;
        if (_coverCount == _covers.Length)
            Array.Resize(ref _covers, _covers.Length * 2);
        _covers[_coverCount++] = new Cover(min.Y, min.X + inset, max.X - inset, min.Z + inset, max.Z - inset);
    }

    /// <summary>Draws what was gathered (in raylib's current 3D mode) and starts over.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            _runCount = 0;
            return;
        }
        int turn = _turn;
        _turn ^= 1;
        if (_capacity[turn].Vertices < _vertexCount || _capacity[turn].Indices < _indexCount)
            Grow(turn);
        var mesh = _meshes[turn];
        var drawn = Arrange();
        fixed (Vector3* p = _positions)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Raylib_cs.Color* c = _colors)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, _vertexCount * sizeof(Raylib_cs.Color), 0);
        fixed (ushort* i = drawn)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, i, drawn.Length * sizeof(ushort), 0);
        mesh.VertexCount = _vertexCount;
        mesh.TriangleCount = drawn.Length / 3;
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _materialLoaded = true;
            if (FragmentShader.TryLoad(CornerColourShader) is { } shader)
                _material.Shader = shader;
        }
        // Opaque corners blended over what is below give themselves: blending would only read the pixels
        // beneath for nothing, which a software rasteriser pays for at every pixel.
        if (_allOpaque)
            Rlgl.DisableColorBlend();
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        if (_allOpaque)
            Rlgl.EnableColorBlend();
        _vertexCount = 0;
        _indexCount = 0;
        _runCount = 0;
        _allOpaque = true;
    }

    /// <summary>
    /// The gathered triangles in the order they are drawn, those wholly beneath a cover left out: first the opaque
    /// ones that stand on the covers (no corner below the lowest cover), which no cover can hide, so that the
    /// covers fail the depth test behind them; then the covers, the highest first; then the rest. Each in the
    /// order they came.
    /// </summary>
    internal ReadOnlySpan<ushort> Arrange()
    {
        if (_runCount == 0 && _coverCount == 0)
            return _indices.AsSpan(0, _indexCount);
        // The runs came in the order of the index list (shapes are added one after another).
        _runs.AsSpan(0, _runCount).CopyTo(_runsInOrder);
        _grid.Build(_covers.AsSpan(0, _coverCount), _eye);
        // Highest first, keeping their order at one height.
        _runs.AsSpan(0, _runCount).Sort(static (x, y) => x.Height != y.Height ? y.Height.CompareTo(x.Height) : x.From.CompareTo(y.From));
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < _coverCount; i++)
            lowest = MathF.Min(lowest, _covers[i].Height);
        int n = CopyRest(0, StandingOn.Above, lowest);
        for (int r = 0; r < _runCount; r++)
            n = CopyShown(_runs[r].From, _runs[r].To, n, StandingOn.Any, lowest);
        n = CopyRest(n, StandingOn.Below, lowest);
        return _drawn.AsSpan(0, n);
    }

    /// <summary>Which triangles a copy takes, by where they stand against the lowest cover.</summary>
    private enum StandingOn
    {
        Any,
        Above,
        Below,
    }

    /// <summary>Copies the triangles of that kind between the covers' runs (which do not overlap), in the order they came.</summary>
    private int CopyRest(int n, StandingOn kind, float lowest)
    {
        int from = 0;
        for (int r = 0; r < _runCount; r++)
        {
            n = CopyShown(from, _runsInOrder[r].From, n, kind, lowest);
            from = _runsInOrder[r].To;
        }
        return CopyShown(from, _indexCount, n, kind, lowest);
    }

    private int CopyShown(int from, int to, int n, StandingOn kind, float lowest)
    {
        for (int k = from; k + 2 < to; k += 3)
        {
            ushort a = _indices[k], b = _indices[k + 1], c = _indices[k + 2];
            if (kind != StandingOn.Any && Stands(a, b, c, lowest) != (kind == StandingOn.Above))
                continue;
            if (Hidden(_positions[a], _positions[b], _positions[c]))
                continue;
            _drawn[n] = a;
            _drawn[n + 1] = b;
            _drawn[n + 2] = c;
            n += 3;
        }
        return n;
    }

    /// <summary>
    /// Whether a triangle is opaque with no corner below that height: seen from above, no cover at or below it can
    /// hide any of it. (A see-through one must come after what is behind it, to be blended over it.)
    /// </summary>
    private bool Stands(ushort a, ushort b, ushort c, float lowest) =>
        _colors[a].A == byte.MaxValue && _colors[b].A == byte.MaxValue && _colors[c].A == byte.MaxValue
        && MathF.Min(_positions[a].Y, MathF.Min(_positions[b].Y, _positions[c].Y)) >= lowest - StandingMargin;

    /// <summary>Whether a triangle lies wholly beneath one of the view's covers, as the eye sees it.</summary>
    private bool Hidden(Vector3 a, Vector3 b, Vector3 c)
    {
        float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // Every cover that hides the triangle holds its first corner's line of sight: the grid's cell for it
        // lists them all (and some that do not), so only those are tried.
        var candidates = _grid.Side > 0 ? _grid.CoversAt(a, _eye) : default;
        int count = _grid.Side > 0 ? candidates.Length : _coverCount;
        for (int k = 0; k < count; k++)
        {
            ref readonly var cover = ref _covers[_grid.Side > 0 ? candidates[k] : k];
            // The picture of a triangle beneath the cover's height, seen from above it, is the picture of the
            // triangle its corners' lines of sight cut out of that height: inside the cover when all three are.
            if (top < cover.Height && Beneath(cover, a) && Beneath(cover, b) && Beneath(cover, c))
                return true;
        }
        return false;
    }

    /// <summary>Whether the line of sight to a point below a cover goes through the cover, in front of the near plane.</summary>
    private bool Beneath(in Cover cover, Vector3 point)
    {
        float t = (_eye.Y - cover.Height) / (_eye.Y - point.Y);
        var crossing = _eye + (point - _eye) * t;
        return crossing.X > cover.MinX && crossing.X < cover.MaxX && crossing.Z > cover.MinZ && crossing.Z < cover.MaxZ
            && Vector3.Dot(crossing - _eye, _forward) >= 2f * NearPlane;
    }

    /// <summary>
    /// The solids' colours are their corners' alone: raylib's own shader would also read its plain white texture
    /// and multiply by the material's white, for every pixel, which a software rasteriser pays for.
    /// </summary>
    private const string CornerColourShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Leaves what was gathered undrawn (a pass cut short), and forgets the view's covers.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _runCount = 0;
        _allOpaque = true;
        // Covers not drawn hide nothing.
        _coverCount = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_capacity[i].Vertices > 0)
                Raylib.UnloadMesh(_meshes[i]);
            _capacity[i] = default;
        }
        if (_materialLoaded)
            Raylib.UnloadMaterial(_material);
        _materialLoaded = false;
    }

    /// <summary>Room for a shape's corners, drawing what came before when the indices would run out.</summary>
    private int BeginShape(int vertices)
    {
        if (_vertexCount + vertices > MostVertices)
            Flush();
        int first = _vertexCount;
        if (first + vertices > _positions.Length)
        {
            int size = Math.Max(_positions.Length * 2, first + vertices);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _colors, size);
        }
        _vertexCount += vertices;
        _shapeIndices = _indexCount;
        return first;
    }

    private void EndShape(SolidShape shape, int first, Raylib_cs.Color color)
    {
        var triangles = shape.Triangles;
        EnsureIndices(_indexCount + triangles.Length);
        int before = _indexCount;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            Keep(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
        if (_indexCount == before)
        {
            // Nothing of it faces the camera: its corners are not sent either.
            _vertexCount = first;
            return;
        }
        _colors.AsSpan(first, shape.Vertices.Length).Fill(color);
        _allOpaque &= color.A == byte.MaxValue;
    }

    /// <summary>Keeps a triangle (by corner numbers) when its front faces the camera.</summary>
    private void Keep(int a, int b, int c)
    {
        Vector3 pa = _positions[a];
        if (Vector3.Dot(Vector3.Cross(_positions[b] - pa, _positions[c] - pa), Eye - pa) <= 0)
            return;
        _indices[_indexCount] = (ushort)a;
        _indices[_indexCount + 1] = (ushort)b;
        _indices[_indexCount + 2] = (ushort)c;
        _indexCount += 3;
    }

    private void EnsureIndices(int count)
    {
        if (count <= _indices.Length)
            return;
        Array.Resize(ref _indices, Math.Max(_indices.Length * 2, count));
        Array.Resize(ref _drawn, _indices.Length);
    }

    /// <summary>A level rectangle of opaque solid, as far in as what it hides must lie.</summary>
    internal readonly record struct Cover(float Height, float MinX, float MaxX, float MinZ, float MaxZ);

    /// <summary>A cover's triangles in the index list, from one place to before another.</summary>
    private readonly record struct CoverRun(int From, int To, float Height);

    /// <summary>Graphics-side buffers big enough for everything gathered, replacing smaller ones.</summary>
    private void Grow(int turn)
    {
        if (_capacity[turn].Vertices > 0)
            Raylib.UnloadMesh(_meshes[turn]);
        int vertices = Math.Min(MostVertices, Math.Max(InitialVertices, (int)BitOperations.RoundUpToPowerOf2((uint)_vertexCount)));
        int indices = Math.Max(InitialVertices * 3, (int)BitOperations.RoundUpToPowerOf2((uint)_indexCount));
        var mesh = new Mesh(vertices, indices / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        mesh.VerticesAs<Vector3>().Clear();
        mesh.TexCoordsAs<Vector2>().Clear();
        mesh.ColorsAs<Raylib_cs.Color>().Clear();
        mesh.IndicesAs<ushort>().Clear();
        Raylib.UploadMesh(ref mesh, true);
        _meshes[turn] = mesh;
        _capacity[turn] = (vertices, indices);
    }
}
