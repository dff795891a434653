using System.Numerics;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// The drawing pass of the 3D world in a perspective scene, drawn before the sprites: solid meshes first (opaque,
/// then see-through ones far to near), then everything that faces the camera (light glows, billboards, 3D
/// particles) by sorting order, far to near. Lit meshes sum the lights that reach them. It allocates nothing
/// once its lists have grown to the scene.
/// </summary>
public sealed class WorldPass3D : IComponentSystem
{
    // What the pass draws (meshes, lights, billboards, particle systems), in scene order: by object, then by
    // the order the object's components were added. It is told of them as they come and go.
    private readonly List<Component> _parts = new();
    // The lights among them, in the same order: a lit mesh sums every light in reach, so they are gathered first.
    private readonly List<Light> _lightParts = new();
    private bool _detached;
    // The frame's lights with their world positions, and their order along x for finding the ones in reach.
    private LitLight[] _lights = new LitLight[8];
    private int _lightCount;
    private float[] _lightX = new float[8];
    private int[] _lightsByX = new int[8];
    private float _longestRange;
    private int[] _near = new int[8];
    // What faces the camera, with its sort key beside it (sorting order, then far to near): sorting plain keys
    // is several times quicker than sorting records through a comparison.
    private ulong[] _facingKeys = new ulong[8];
    private Component[] _facing = new Component[8];
    private int _facingCount;
    private readonly List<(float Distance, Mesh3D Mesh)> _seeThrough = new();
    private WorldScene? _scene;
    // The camera and the game time of the draw (lights flicker by it).
    private Camera _camera = Camera.Default2D;
    private double _time;
    // What the camera sees: a mesh wholly outside it is neither shaded nor handed on.
    private ViewFrustum _view;

    /// <summary>Most squares per side of a lit plane.</summary>
    public const int MaxPlaneTiles = 96;

    private Color[] _cornerColors = [];

    internal WorldPass3D()
    {
    }

    bool IComponentSystem.Keeps(Type type) =>
        typeof(Mesh3D).IsAssignableFrom(type) || typeof(Light).IsAssignableFrom(type)
        || typeof(Billboard3D).IsAssignableFrom(type) || typeof(ParticleSystem).IsAssignableFrom(type);

    void IComponentSystem.Attach(Component component)
    {
        DropDetached();
        // Nearly always last: a scene's objects are made in order, and an object's components after it.
        _parts.Insert(SceneOrderPlace(_parts, component), component);
        if (component is Light light)
            _lightParts.Insert(SceneOrderPlace(_lightParts, light), light);
    }

    private static int SceneOrderPlace<T>(List<T> list, Component component)
        where T : Component
    {
        int i = list.Count;
        while (i > 0 && InSceneOrder(component, list[i - 1]))
            i--;
        return i;
    }

    void IComponentSystem.Detach(Component component) => _detached = true;

    private static bool InSceneOrder(Component a, Component b)
    {
        long objectA = a.GameObject.Order, objectB = b.GameObject.Order;
        return objectA < objectB || (objectA == objectB && a.AddOrder < b.AddOrder);
    }

    private void DropDetached()
    {
        if (!_detached)
            return;
        _detached = false;
        _parts.RemoveAll(static c => c.IsDestroyed);
        _lightParts.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Draws the world through a perspective camera at a game time (a flat camera draws nothing here).</summary>
    internal void Draw(IRenderer renderer, Camera camera, double time)
    {
        DropDetached();
        if (!camera.Perspective)
            return;
        _camera = camera;
        _time = time;
        renderer.Draw3D(_scene ??= new WorldScene(this));
    }

    private void DrawInto(I3DDrawList draw)
    {
        var camera = _camera;
        draw.SetCamera(camera.Position, camera.Target, Vector3.UnitY, camera.FieldOfViewDegrees);
        // The picture is 16:9 wherever it is drawn; how near it begins is the backend's, so anything in front counts.
        _view = ViewFrustum.Look(camera.Position, camera.Target, Vector3.UnitY, camera.FieldOfViewDegrees, ScreenView.Aspect, near: 0f);
        GatherLights();
        SortLights();
        // One walk over the parts in scene order: opaque meshes are drawn as they come, the rest kept for later.
        DrawOpaqueAndGather(draw, camera.Position);
        _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, mesh) in _seeThrough)
            DrawMesh(draw, mesh);

        _facingKeys.AsSpan(0, _facingCount).Sort(_facing.AsSpan(0, _facingCount));
        foreach (var part in _facing.AsSpan(0, _facingCount))
        {
            switch (part)
            {
                case Light light:
                    DrawGlow(draw, light);
                    break;
                case Billboard3D b:
                    float scale = MathF.Max(MathF.Abs(b.Transform.LossyScale.X), MathF.Abs(b.Transform.LossyScale.Y));
                    if (b.Size * scale > 0)
                        draw.Billboard(b.Picture, b.Transform.Position, b.Size * scale, b.Color, b.Additive);
                    break;
                case ParticleSystem p:
                    var visitor = new BillboardParticles(draw, p.GameObject.GetComponent<ParticleBlend3D>()?.Additive ?? false);
                    p.ForEachParticle(ref visitor);
                    break;
            }
        }
        Array.Clear(_lights, 0, _lightCount);
        _lightCount = 0;
        Array.Clear(_facing, 0, _facingCount);
        _facingCount = 0;
        _seeThrough.Clear();
    }

    private static bool Shown(Component c)
    {
        var obj = c.GameObject;
        return !(obj.PendingDestroy || !obj.ActiveInHierarchy || !c.Enabled || c.IsDestroyed || c.PendingRemoval);
    }

    private void GatherLights()
    {
        _lightCount = 0;
        _longestRange = 0;
        var lights = _lightParts;
        for (int i = 0; i < lights.Count; i++)
        {
            if (Shown(lights[i]))
                AddLight(lights[i]);
        }
    }

    private void DrawOpaqueAndGather(I3DDrawList draw, Vector3 eye)
    {
        _facingCount = 0;
        _seeThrough.Clear();
        var parts = _parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            if (!Shown(c))
                continue;
            switch (c)
            {
                case Mesh3D mesh:
                    if (mesh.Color.A < 0.999f)
                        _seeThrough.Add((Vector3.DistanceSquared(MeshCenter(mesh), eye), mesh));
                    else
                        DrawMesh(draw, mesh);
                    break;
                case Light { Glow: true } light:
                    AddFacing(light.SortingOrder, Vector3.DistanceSquared(light.Transform.Position, eye), light);
                    break;
                case Billboard3D b:
                    AddFacing(b.SortingOrder, Vector3.DistanceSquared(b.Transform.Position, eye), b);
                    break;
                case ParticleSystem { Is3D: true } p when p.ParticleCount > 0:
                    AddFacing(p.SortingOrder, Vector3.DistanceSquared(p.Transform.Position, eye), p);
                    break;
            }
        }
    }

    // The key orders by sorting order, then by distance, far first: a sorting order's bits with the sign turned
    // over sort as the numbers do, and so do a distance's (never below zero) turned over, far to near. A distance
    // that is not a number sorts nearest, as it did beside numbers in a comparison.
    private void AddFacing(int sortingOrder, float distanceSquared, Component part)
    {
        if (_facingCount == _facing.Length)
        {
            Array.Resize(ref _facing, _facingCount * 2);
            Array.Resize(ref _facingKeys, _facingCount * 2);
        }
        uint order = (uint)sortingOrder ^ 0x8000_0000u;
        uint far = float.IsNaN(distanceSquared) ? uint.MaxValue : ~BitConverter.SingleToUInt32Bits(distanceSquared);
        _facingKeys[_facingCount] = (ulong)order << 32 | far;
        _facing[_facingCount++] = part;
    }

    private void AddLight(Light light)
    {
        if (_lightCount == _lights.Length)
        {
            Array.Resize(ref _lights, _lightCount * 2);
            Array.Resize(ref _lightX, _lightCount * 2);
            Array.Resize(ref _lightsByX, _lightCount * 2);
            Array.Resize(ref _near, _lightCount * 2);
        }
        int i = _lightCount++;
        var position = light.Transform.Position;
        _lights[i] = new LitLight(light, position, light.FlickerAt(_time));
        _lightX[i] = position.X;
        _lightsByX[i] = i;
        if (light.Range > _longestRange)
            _longestRange = light.Range;
    }

    private void SortLights() => _lightX.AsSpan(0, _lightCount).Sort(_lightsByX.AsSpan(0, _lightCount));

    /// <summary>
    /// The lights that reach into a box (a light adds nothing at or beyond its range), as their places in the
    /// frame's list, in that order, so that a colour sums its lights in the same order as ever.
    /// </summary>
    private ReadOnlySpan<int> LightsReaching(Vector3 min, Vector3 max)
    {
        var xs = _lightX.AsSpan(0, _lightCount);
        float from = min.X - _longestRange, to = max.X + _longestRange;
        int lo = 0, hi = xs.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (xs[mid] < from)
                lo = mid + 1;
            else
                hi = mid;
        }
        int n = 0;
        for (int k = lo; k < xs.Length && xs[k] <= to; k++)
        {
            int i = _lightsByX[k];
            ref readonly var l = ref _lights[i];
            float range = l.Light.Range;
            if (range <= 0 || l.Light.Intensity <= 0)
                continue;
            var nearest = Vector3.Clamp(l.Position, min, max);
            if (Vector3.DistanceSquared(nearest, l.Position) < range * range)
                _near[n++] = i;
        }
        var near = _near.AsSpan(0, n);
        near.Sort();
        return near;
    }

    private void DrawGlow(I3DDrawList draw, Light light)
    {
        float flicker = light.FlickerAt(_time);
        float size = light.Range * light.GlowScale * (0.9f + 0.1f * flicker);
        float alpha = Math.Clamp(light.Intensity * light.GlowStrength * flicker, 0f, 1f);
        if (size <= 0 || alpha <= 0)
            return;
        draw.Billboard(null, light.Transform.Position, size, light.Color.WithAlpha(alpha), additive: true);
    }

    private static Vector3 MeshCenter(Mesh3D mesh) => Vector3.Transform(mesh.Center, mesh.Transform.LocalToWorld);

    private void DrawMesh(I3DDrawList draw, Mesh3D mesh)
    {
        var scale = mesh.Transform.LossyScale;
        var size = new Vector3(mesh.Size.X * MathF.Abs(scale.X), mesh.Size.Y * MathF.Abs(scale.Y), mesh.Size.Z * MathF.Abs(scale.Z));
        if (size.X <= 0 && size.Y <= 0 && size.Z <= 0)
            return;
        var center = MeshCenter(mesh);
        // A ball around it however it is turned (a cone's wider end may be its top).
        if (!_view.Sees(center, size.Length() / 2f * MathF.Max(1f, mesh.TopScale)))
            return;
        switch (mesh.Shape)
        {
            case MeshShape.Cube:
                draw.Cube(center, size, mesh.Transform.Rotation, Shade(mesh, center));
                break;
            case MeshShape.Cylinder:
                float radius = size.X / 2f;
                draw.Cylinder(center - new Vector3(0, size.Y / 2f, 0), radius * mesh.TopScale, radius, size.Y, Shade(mesh, center));
                break;
            case MeshShape.Sphere:
                draw.Sphere(center, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2f, Shade(mesh, center));
                break;
            case MeshShape.Plane:
                DrawPlane(draw, mesh, center, new Vector2(size.X, size.Z));
                break;
        }
    }

    private void DrawPlane(I3DDrawList draw, Mesh3D mesh, Vector3 center, Vector2 size)
    {
        int tiles = mesh.Lit ? Math.Clamp(mesh.Tiles, 1, MaxPlaneTiles) : 1;
        if (tiles == 1)
        {
            draw.Plane(center, size, Shade(mesh, center));
            return;
        }
        // Lit per corner, so the light falls off smoothly across the squares; only the lights that reach the
        // plane are summed at its corners.
        int side = tiles + 1;
        if (_cornerColors.Length < side * side)
            _cornerColors = new Color[side * side];
        var colors = _cornerColors.AsSpan(0, side * side);
        var corner = center - new Vector3(size.X / 2f, 0, size.Y / 2f);
        var far = center + new Vector3(size.X / 2f, 0, size.Y / 2f);
        var near = LightsReaching(Vector3.Min(corner, far), Vector3.Max(corner, far));
        for (int iz = 0; iz < side; iz++)
        {
            for (int ix = 0; ix < side; ix++)
                colors[iz * side + ix] = Shade(mesh, corner + new Vector3(ix * size.X / tiles, 0, iz * size.Y / tiles), near);
        }
        draw.ShadedPlane(center, size, tiles, colors);
    }

    private Color Shade(Mesh3D mesh, Vector3 point) => mesh.Lit ? Shade(mesh, point, LightsReaching(point, point)) : mesh.Color;

    /// <summary>A lit mesh's colour at a point: its colour times (ambient + the share there of every light that reaches it).</summary>
    private Color Shade(Mesh3D mesh, Vector3 point, ReadOnlySpan<int> lights)
    {
        var baseColor = mesh.Color;
        if (!mesh.Lit)
            return baseColor;
        float r = mesh.Ambient.R, g = mesh.Ambient.G, b = mesh.Ambient.B;
        foreach (int i in lights)
        {
            ref readonly var l = ref _lights[i];
            var add = l.Light.ContributionAt(point, l.Position, l.Brightness);
            r += add.R;
            g += add.G;
            b += add.B;
        }
        return new Color(baseColor.R * r, baseColor.G * g, baseColor.B * b, baseColor.A);
    }

    private readonly record struct LitLight(Light Light, Vector3 Position, float Brightness);

    private sealed class WorldScene(WorldPass3D pass) : I3DScene
    {
        public void Draw(I3DDrawList drawList) => pass.DrawInto(drawList);
    }

    private readonly struct BillboardParticles(I3DDrawList draw, bool additive) : IParticleVisitor
    {
        public void Visit(ArtPicture? picture, Vector3 position, float size, float rotationDegrees, Color tint) =>
            draw.Billboard(picture, position, size, tint, additive);
    }
}
