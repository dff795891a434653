using System.Numerics;
using Raylib_cs;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Rendering;
using Color = TinyGarage.Platform.Color;

namespace TinyGarage.Desktop;

/// <summary>
/// The 3D pass: raylib's 3D mode with the scene's camera, drawn into the letterboxed viewport with a 16:9
/// perspective so the picture does not stretch with the window. Billboards skip depth writes so glows overlap.
/// The game's world has z going into the screen (x right, y up) while raylib's has z coming out of it, so
/// every point goes in with z negated (and turns mirrored to match); otherwise the picture is mirrored left to right.
/// </summary>
internal sealed class RaylibDrawList3D : I3DDrawList, IDisposable
{
    private const float NearPlane = 0.05f;
    private const float FarPlane = 500f;

    private readonly RaylibRenderer _renderer;
    private readonly SolidBatch _solids = new() { NearPlane = NearPlane };
    private Vector3[] _gridCorners = [];
    private Raylib_cs.Color[] _gridColors = [];
    private WindowDepths? _depths;
    private ScreenView _view;
    private Camera3D _camera;
    // What the camera sees, in the game's space: what lies wholly outside it is not batched at all.
    private ViewFrustum _sight;
    private bool _inMode3D;
    private Mode _mode;

    public RaylibDrawList3D(RaylibRenderer renderer) => _renderer = renderer;

    /// <summary>Whether frames share clears of the window's depths (known once the pass has drawn).</summary>
    internal bool DepthsShared => _depths?.Shared ?? false;

    private enum Mode
    {
        Solid,
        Billboard,
        AdditiveBillboard,
    }

    public void Begin(in ScreenView view)
    {
        _view = view;
        _mode = Mode.Solid;
        _camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        _sight = default;
        LookFromCamera();
    }

    public void End()
    {
        if (!_inMode3D)
            return;
        SetMode(Mode.Solid);
        _solids.Flush();
        Raylib.EndMode3D();
        _depths?.Leave();
        _inMode3D = false;
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void SetCamera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees)
    {
        _camera = new Camera3D(Mirror(position), Mirror(target), Mirror(up), Math.Clamp(fovYDegrees, 1f, 170f), CameraProjection.Perspective);
        _sight = ViewFrustum.Look(position, target, up, _camera.FovY, ScreenView.Aspect, NearPlane, FarPlane);
        if (_inMode3D)
        {
            SetMode(Mode.Solid);
            _solids.Flush();
            Raylib.EndMode3D();
            _depths?.Leave();
            _inMode3D = false;
        }
        // What the last camera's covers hid is drawn by then; this camera's view starts with none.
        LookFromCamera();
        Enter();
    }

    private void LookFromCamera()
    {
        _solids.Eye = _camera.Position;
        var look = _camera.Target - _camera.Position;
        _solids.Forward = look.LengthSquared() > 0 ? Vector3.Normalize(look) : Vector3.Zero;
    }

    public void Cube(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        if (!_sight.Sees(center, size.Length() / 2f))
            return;
        Prepare(Mode.Solid);
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        // The cube is its own mirror image, so mirroring before and after places it in raylib's space.
        _solids.Add(SolidShapes.Cube, MirrorZ * world * MirrorZ, RaylibColors.ToRaylib(color));
    }

    public void Cylinder(Vector3 baseCenter, float radiusTop, float radiusBottom, float height, Color color)
    {
        float larger = MathF.Max(radiusTop, radiusBottom);
        if (larger <= 0 || height <= 0 || !_sight.Sees(baseCenter + new Vector3(0, height / 2f, 0), MathF.Sqrt(larger * larger + height * height / 4f)))
            return;
        Prepare(Mode.Solid);
        int slices = SolidShapes.Slices(PixelRadius(baseCenter + new Vector3(0, height / 2f, 0), larger));
        var shape = SolidShapes.Frustum(radiusBottom / larger, radiusTop / larger, slices);
        _solids.Add(shape, new Vector3(larger, height, larger), Mirror(baseCenter), RaylibColors.ToRaylib(color));
    }

    public void Sphere(Vector3 center, float radius, Color color)
    {
        if (radius <= 0 || !_sight.Sees(center, radius))
            return;
        Prepare(Mode.Solid);
        var shape = SolidShapes.Sphere(PixelRadius(center, radius));
        _solids.Add(shape, new Vector3(radius), Mirror(center), RaylibColors.ToRaylib(color));
    }

    public void Plane(Vector3 center, Vector2 size, Color color)
    {
        // A cover out of sight hides only what is out of sight too.
        if (!_sight.Sees(center, size.Length() / 2f))
            return;
        Prepare(Mode.Solid);
        _solids.LevelSquare(size, Mirror(center), RaylibColors.ToRaylib(color));
    }

    public void ShadedPlane(Vector3 center, Vector2 size, int tiles, ReadOnlySpan<Color> cornerColors)
    {
        int side = tiles + 1, count = side * side;
        if (tiles < 1 || cornerColors.Length < count || count > SolidBatch.MostVertices || !_sight.Sees(center, size.Length() / 2f))
            return;
        Prepare(Mode.Solid);
        if (_gridCorners.Length < count)
        {
            _gridCorners = new Vector3[count];
            _gridColors = new Raylib_cs.Color[count];
        }
        var corner = center - new Vector3(size.X / 2f, 0, size.Y / 2f);
        var step = size / tiles;
        for (int iz = 0; iz < side; iz++)
        {
            for (int ix = 0; ix < side; ix++)
            {
                int i = iz * side + ix;
                _gridCorners[i] = Mirror(corner + new Vector3(ix * step.X, 0, iz * step.Y));
                _gridColors[i] = RaylibColors.ToRaylib(cornerColors[i]);
            }
        }
        _solids.LevelGrid(_gridCorners, _gridColors, tiles, tiles);
    }

    public void Billboard(ArtPicture? picture, Vector3 position, float size, Color color, bool additive)
    {
        // Its picture fits in a square of that size about its position, however it faces.
        if (!_sight.Sees(position, MathF.Abs(size)))
            return;
        Texture2D texture;
        Rectangle source;
        Vector2 extent;
        if (picture is not null)
        {
            var atlas = _renderer.AtlasFor(picture);
            if (atlas is null)
                return;
            var region = atlas.Region(picture.Index);
            texture = atlas.Page(region.Page);
            source = new Rectangle(region.X, region.Y, region.Width, region.Height);
            float longer = MathF.Max(picture.Size.X, picture.Size.Y);
            extent = longer > 0 ? picture.Size / longer * size : Vector2.Zero;
        }
        else
        {
            texture = _renderer.DotTexture;
            source = new Rectangle(0, 0, texture.Width, texture.Height);
            extent = new Vector2(size);
        }
        Prepare(additive ? Mode.AdditiveBillboard : Mode.Billboard);
        _renderer.NoteTexture(texture.Id);
        Raylib.DrawBillboardRec(_camera, texture, source, Mirror(position), extent, RaylibColors.ToRaylib(color));
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>About how many pixels a solid of that radius at that point (game space) spans on the screen.</summary>
    private float PixelRadius(Vector3 center, float radius)
    {
        float distance = MathF.Max(Vector3.Distance(Mirror(center), _camera.Position), NearPlane);
        float pixelsPerRadian = _view.Viewport.Height * _renderer.RenderScale / (2f * MathF.Tan(_camera.FovY * MathF.PI / 360f));
        return radius / distance * pixelsPerRadian;
    }

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public void Dispose() => _solids.Dispose();

    /// <summary>
    /// The viewport in window points (y down from the top) as GL's viewport takes it: in the framebuffer's pixels,
    /// that many per point, from its bottom edge.
    /// </summary>
    internal static (int Left, int Bottom, int Width, int Height) FramebufferViewport((int X, int Y, int Width, int Height) points, float scale, int renderHeight)
    {
        var (x, y, w, h) = points;
        return ((int)(x * scale), (int)(renderHeight - (y + h) * scale), (int)(w * scale), (int)(h * scale));
    }

    /// <summary>Splits a rotation into the axis and angle rlgl takes.</summary>
    internal static (Vector3 Axis, float Degrees) ToAxisAngle(Quaternion q)
    {
        if (q.LengthSquared() < 1e-12f)
            return (Vector3.UnitY, 0);
        q = Quaternion.Normalize(q);
        if (q.W < 0)
            q = -q;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (s < 1e-6f)
            return (Vector3.UnitY, 0);
        float degrees = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI;
        return (new Vector3(q.X, q.Y, q.Z) / s, degrees);
    }

    private void Prepare(Mode mode)
    {
        if (!_inMode3D)
            Enter();
        SetMode(mode);
        _renderer.CountDraw();
        if (mode == Mode.Solid)
            _renderer.NoteTexture(Rlgl.GetTextureIdDefault());
    }

    private void Enter()
    {
        Raylib.BeginMode3D(_camera);
        _inMode3D = true;
        // BeginMode3D sizes the projection for the whole window; the scene belongs in the 16:9 viewport.
        Rlgl.DrawRenderBatchActive();
        int renderHeight = Raylib.GetRenderHeight();
        var (left, bottom, width, height) = FramebufferViewport(RaylibRenderer.ViewportPixels(_view), _renderer.RenderScale, renderHeight);
        Rlgl.Viewport(left, bottom, width, height);
        // The window's depths are this pass's alone: it clears them when a frame must.
        _depths ??= WindowDepths.ForWindow();
        _depths.Enter(_renderer.FrameNumber, new PixelRect(left, bottom, left + width, bottom + height), Raylib.GetRenderWidth(), renderHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = NearPlane * Math.Tan(_camera.FovY * Math.PI / 360.0);
        double right = top * ScreenView.Aspect;
        Rlgl.Frustum(-right, right, -top, top, NearPlane, FarPlane);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void SetMode(Mode mode)
    {
        if (mode == _mode)
            return;
        if (_mode == Mode.Solid)
            _solids.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_mode == Mode.AdditiveBillboard)
            Raylib.EndBlendMode();
        if (_mode != Mode.Solid)
            Rlgl.EnableDepthMask();
        if (mode != Mode.Solid)
            Rlgl.DisableDepthMask();
        if (mode == Mode.AdditiveBillboard)
            Raylib.BeginBlendMode(BlendMode.Additive);
        _mode = mode;
    }
}
