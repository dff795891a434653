using System.Numerics;
using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>
/// Every solid of a 3D pass gathered, already placed, into one vertex-coloured triangle list and drawn with a
/// single draw call: a scene of a hundred small solids costs one call instead of a hundred, and no vertex is
/// built twice. Two meshes on the graphics side take turns, so a frame never writes into the buffer the frame
/// before it may still be drawing from. Points are in raylib's space.
/// </summary>
internal sealed unsafe class SolidBatch : IDisposable
{
    private const int InitialCapacity = 16 * 1024;

    private readonly Mesh[] _meshes = new Mesh[2];
    private readonly int[] _capacity = new int[2];
    private Vector3[] _positions = new Vector3[InitialCapacity];
    private Raylib_cs.Color[] _colors = new Raylib_cs.Color[InitialCapacity];
    private Material _material;
    private bool _materialLoaded;
    private int _count;
    private int _turn;

    /// <summary>Vertices gathered since the last flush.</summary>
    public int Count => _count;

    /// <summary>
    /// The camera's position. Triangles turned away from it are left out here, as the graphics side would cull
    /// them anyway, after transforming and setting them up: with software rendering that is most of the cost.
    /// </summary>
    public Vector3 Eye { get; set; }

    /// <summary>Adds a unit triangle list placed by a transform (for row vectors), in one colour.</summary>
    public void Add(ReadOnlySpan<Vector3> shape, in Matrix4x4 transform, Raylib_cs.Color color)
    {
        int start = Reserve(shape.Length);
        int kept = start;
        for (int i = 0; i + 2 < shape.Length; i += 3)
        {
            var a = Vector3.Transform(shape[i], transform);
            var b = Vector3.Transform(shape[i + 1], transform);
            var c = Vector3.Transform(shape[i + 2], transform);
            kept = Keep(kept, a, b, c, color);
        }
        _count = kept;
    }

    /// <summary>Adds a unit triangle list scaled per axis and moved, in one colour.</summary>
    public void Add(ReadOnlySpan<Vector3> shape, Vector3 scale, Vector3 offset, Raylib_cs.Color color)
    {
        int start = Reserve(shape.Length);
        int kept = start;
        for (int i = 0; i + 2 < shape.Length; i += 3)
            kept = Keep(kept, shape[i] * scale + offset, shape[i + 1] * scale + offset, shape[i + 2] * scale + offset, color);
        _count = kept;
    }

    /// <summary>Adds one triangle with a colour at each corner.</summary>
    public void Triangle(Vector3 a, Raylib_cs.Color ca, Vector3 b, Raylib_cs.Color cb, Vector3 c, Raylib_cs.Color cc)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), Eye - a) <= 0)
            return;
        int start = Reserve(3);
        _positions[start] = a;
        _positions[start + 1] = b;
        _positions[start + 2] = c;
        _colors[start] = ca;
        _colors[start + 1] = cb;
        _colors[start + 2] = cc;
    }

    /// <summary>Writes the triangle at the index when it faces the camera; returns where the next one goes.</summary>
    private int Keep(int at, Vector3 a, Vector3 b, Vector3 c, Raylib_cs.Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), Eye - a) <= 0)
            return at;
        _positions[at] = a;
        _positions[at + 1] = b;
        _positions[at + 2] = c;
        _colors[at] = color;
        _colors[at + 1] = color;
        _colors[at + 2] = color;
        return at + 3;
    }

    /// <summary>Draws what was gathered (in raylib's current 3D mode) and starts over.</summary>
    public void Flush()
    {
        if (_count == 0)
            return;
        int turn = _turn;
        _turn ^= 1;
        if (_capacity[turn] < _count)
            Grow(turn);
        var mesh = _meshes[turn];
        fixed (Vector3* p = _positions)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, _count * sizeof(Vector3), 0);
        fixed (Raylib_cs.Color* c = _colors)
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, _count * sizeof(Raylib_cs.Color), 0);
        mesh.VertexCount = _count;
        mesh.TriangleCount = _count / 3;
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _materialLoaded = true;
        }
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _count = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_capacity[i] > 0)
                Raylib.UnloadMesh(_meshes[i]);
            _capacity[i] = 0;
        }
        if (_materialLoaded)
            Raylib.UnloadMaterial(_material);
        _materialLoaded = false;
    }

    private int Reserve(int vertices)
    {
        int start = _count;
        if (start + vertices > _positions.Length)
        {
            int size = Math.Max(_positions.Length * 2, start + vertices);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _colors, size);
        }
        _count += vertices;
        return start;
    }

    /// <summary>A graphics-side mesh big enough for everything gathered, replacing a smaller one.</summary>
    private void Grow(int turn)
    {
        if (_capacity[turn] > 0)
            Raylib.UnloadMesh(_meshes[turn]);
        int capacity = Math.Max(InitialCapacity, (int)BitOperations.RoundUpToPowerOf2((uint)_count));
        var mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.VerticesAs<Vector3>().Clear();
        mesh.TexCoordsAs<Vector2>().Clear();
        mesh.ColorsAs<Raylib_cs.Color>().Clear();
        Raylib.UploadMesh(ref mesh, true);
        _meshes[turn] = mesh;
        _capacity[turn] = capacity;
    }
}
