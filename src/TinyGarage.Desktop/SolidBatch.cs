using System.Numerics;
using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>
/// Every solid of a 3D pass gathered, already placed, into one vertex-coloured indexed triangle list and drawn
/// with a single draw call: a scene of a hundred small solids costs one call instead of a hundred, each corner
/// is sent once however many triangles meet there, and triangles turned away from the camera are not sent at
/// all. Two meshes on the graphics side take turns, so a frame never writes into the buffers the frame before
/// may still be drawing from. Points are in raylib's space.
/// </summary>
internal sealed unsafe class SolidBatch : IDisposable
{
    /// <summary>Corners one draw can address with 16-bit indices.</summary>
    public const int MostVertices = ushort.MaxValue + 1;

    private const int InitialVertices = 8 * 1024;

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

    /// <summary>Corners gathered since the last flush.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Triangles gathered (the ones facing the camera) since the last flush.</summary>
    public int TriangleCount => _indexCount / 3;

    /// <summary>The camera's position: triangles turned away from it are left out.</summary>
    public Vector3 Eye { get; set; }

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
    public void Grid(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Raylib_cs.Color> colors, int columns, int rows)
    {
        int side = columns + 1, count = side * (rows + 1);
        if (count > MostVertices)
            return;
        int first = BeginShape(count);
        corners[..count].CopyTo(_positions.AsSpan(first, count));
        colors[..count].CopyTo(_colors.AsSpan(first, count));
        foreach (var color in colors[..count])
            _allOpaque &= color.A == byte.MaxValue;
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
    }

    /// <summary>Draws what was gathered (in raylib's current 3D mode) and starts over.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        int turn = _turn;
        _turn ^= 1;
        if (_capacity[turn].Vertices < _vertexCount || _capacity[turn].Indices < _indexCount)
            Grow(turn);
        var mesh = _meshes[turn];
        fixed (Vector3* p = _positions)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Raylib_cs.Color* c = _colors)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, _vertexCount * sizeof(Raylib_cs.Color), 0);
        fixed (ushort* i = _indices)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, i, _indexCount * sizeof(ushort), 0);
        mesh.VertexCount = _vertexCount;
        mesh.TriangleCount = _indexCount / 3;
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
        _allOpaque = true;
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

    /// <summary>Leaves what was gathered undrawn (a pass cut short).</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _allOpaque = true;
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
        if (count > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, count));
    }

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
