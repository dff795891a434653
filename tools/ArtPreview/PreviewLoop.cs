/*
 * Runs the preview as a game loop: the constructor lays out the grid once, pointer calls choose a
 * picture and throw particles, Step moves time and particles on, and Render draws a frame from
 * that state without changing it. Positions are in world units with y pointing up; _view converts
 * screen points into them, so it has to follow the window size for clicks to land on the right
 * picture. _cells runs parallel to the collection's pictures, index for index. Emit adds particles
 * and Step removes them when their life is over.
 */
using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;

namespace ArtPreview;

/// <summary>
/// Lays out every picture of a collection with its name, and beside the grid the chosen picture turning, mirrored
/// and squashed, plus particles, so sharpness, colours, rotation and flipping can be judged in the real renderer.
/// A click on a picture chooses it; a click anywhere throws a burst of particles.
/// </summary>
internal sealed class PreviewLoop : IGameLoop
{
    private static readonly Color Background = new(0.80f, 0.90f, 1f, 1f);
    private static readonly Color Ink = new(0.12f, 0.16f, 0.28f, 1f);
    /// <summary>
    /// The grid area is 8.2 by 5.3 world units and ends just left of the column's panel, which
    /// reaches from 2.8 to 5.6 around ColumnX.
    /// </summary>
    private const float GridLeft = -5.5f, GridRight = 2.7f, GridTop = 2.55f, GridBottom = -2.75f;
    private const float ColumnX = 4.2f;

    private readonly ArtCollection _collection;
    private readonly ArtPicture? _sparkle;
    private readonly PreviewScene3D? _scene3D;
    private readonly List<PreviewParticle> _particles = new();
    /// <summary>
    /// The fixed seed gives the same sequence of random numbers on each run.
    /// </summary>
    private readonly Random _random = new(7);
    private readonly (Vector2 Center, float Scale)[] _cells;
    private readonly float _labelHeight;
    private readonly float _cellWidth;
    private ScreenView _view = new(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, Vector2.Zero);
    private ArtPicture? _chosen;
    private float _time;
    private float _emitTimer;

    public PreviewLoop(ArtCollection collection, ArtLibrary art, bool show3D)
    {
        _collection = collection;
        _chosen = collection.Pictures.FirstOrDefault();
        // This stays null only when there is no sparkle and the collection is empty; Emit then
        // makes nothing but dots.
        _sparkle = art.Find("menu", "sparkle") ?? _chosen;
        // The scene keeps the picture it gets here, so a later click does not change its
        // billboard.
        _scene3D = show3D ? new PreviewScene3D(_chosen) : null;
        (_cells, _labelHeight, _cellWidth) = LayOut(collection.Pictures);
    }

    public bool QuitRequested { get; private set; }

    public void SetWindowSize(int width, int height) => _view = _view with { WindowWidth = width, WindowHeight = height };

    public void PointerDown(Vector2 screen)
    {
        Vector2 world = _view.ScreenToWorld(screen);
        for (int i = 0; i < _cells.Length; i++)
        {
            var picture = _collection.Pictures[i];
            // The hit area is the picture as drawn, after shrinking, not its whole cell; a click
            // elsewhere keeps the current choice.
            Vector2 half = picture.Size * _cells[i].Scale / 2f;
            if (MathF.Abs(world.X - _cells[i].Center.X) <= half.X && MathF.Abs(world.Y - _cells[i].Center.Y) <= half.Y)
                _chosen = picture;
        }
        for (int i = 0; i < 24; i++)
            Emit(world, burst: true);
    }

    public void PointerMove(Vector2 screen)
    {
        if (_random.NextSingle() < 0.5f)
            Emit(_view.ScreenToWorld(screen), burst: true);
    }

    public void PointerUp(Vector2 screen)
    {
    }

    public void BackPressed() => QuitRequested = true;

    public void SetPaused(bool paused)
    {
    }

    public void Step(float deltaSeconds)
    {
        _time += deltaSeconds;
        if (_scene3D is not null)
            _scene3D.Time = _time;
        _emitTimer += deltaSeconds;
        // Looping lets a long step emit all that is due and carry the rest over: 0.2 seconds give
        // three particles and leave 0.02.
        while (_emitTimer > 0.06f)
        {
            _emitTimer -= 0.06f;
            Emit(new Vector2(ColumnX + (_random.NextSingle() - 0.5f) * 1.6f, -2.6f), burst: false);
        }
        // Walks backwards because RemoveAt shifts later entries down, and a forward walk would
        // then skip one.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += new Vector2(0, -0.6f) * deltaSeconds;
            p.Position += p.Velocity * deltaSeconds;
            p.Rotation += p.Spin * deltaSeconds;
            // PreviewParticle is a struct, so p is a copy and its changes are lost unless stored
            // back.
            _particles[i] = p;
        }
    }

    public void Render(IRenderer renderer)
    {
        renderer.BeginFrame(_view, Background);
        if (_scene3D is not null)
            renderer.Draw3D(_scene3D);

        renderer.DrawText($"{_collection.Name}: {_collection.Pictures.Count} pictures", new Vector2(GridLeft, 2.95f), 0.3f, Ink, TextAlign.Left);
        for (int i = 0; i < _cells.Length; i++)
        {
            var picture = _collection.Pictures[i];
            var (center, scale) = _cells[i];
            // The highlight is drawn before its sprite, so it shows as a rim 0.06 wide around the
            // picture.
            if (ReferenceEquals(picture, _chosen))
                renderer.DrawRect(center, picture.Size * scale + new Vector2(0.12f), new Color(1f, 1f, 1f, 0.55f), 0.1f);
            // Scale comes before translation; the other way round, the cell's centre would be
            // scaled too.
            renderer.DrawSprite(new SpriteDraw(picture, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(center), Color.White, false));
            // Bold DejaVu is about 0.65 line heights per letter; long names get smaller instead of running into their neighbours.
            float label = MathF.Min(_labelHeight, _cellWidth * 0.95f / (picture.Name.Length * 0.65f));
            renderer.DrawText(picture.Name, center - new Vector2(0, picture.Size.Y * scale / 2f + _labelHeight * 0.75f), label, Ink);
        }

        renderer.DrawRect(new Vector2(ColumnX, 0), new Vector2(2.8f, 6.2f), new Color(1f, 1f, 1f, 0.35f), 0.3f);
        if (_chosen is { } chosen)
        {
            // Fits the longer side into 1.9 units without ever enlarging: a picture of 3.8 by 1
            // gets 0.5.
            float fit = MathF.Min(1f, 1.9f / MathF.Max(chosen.Size.X, chosen.Size.Y));
            var turning = Matrix3x2.CreateScale(fit) * Matrix3x2.CreateRotation(_time * 0.8f) * Matrix3x2.CreateTranslation(ColumnX, 1.6f);
            renderer.DrawSprite(new SpriteDraw(chosen, turning, Color.White, false));
            var mirrored = Matrix3x2.CreateScale(fit * 1.15f, fit * 0.7f) * Matrix3x2.CreateTranslation(ColumnX, -0.45f);
            renderer.DrawSprite(new SpriteDraw(chosen, mirrored, new Color(1f, 0.85f, 0.85f, 1f), true));
            renderer.DrawText("turning", new Vector2(ColumnX, 0.45f), 0.18f, Ink);
            renderer.DrawText("flipped, squashed, tinted", new Vector2(ColumnX, -1.3f), 0.18f, Ink);
        }
        foreach (var p in _particles)
        {
            // Falls from 1 towards 0 and stays above 0, as Step removes a particle once its age
            // reaches its life. The alpha fades with it all the way, while the size shrinks only
            // towards 60 percent.
            float fade = 1f - p.Age / p.Life;
            renderer.DrawParticle(new ParticleDraw(p.Picture, p.Position, p.Size * (0.6f + 0.4f * fade), p.Rotation, p.Tint.WithAlpha(p.Tint.A * fade)));
        }

        string stats = renderer is RaylibRenderer raylib
            ? $"{_view.PixelsPerUnit:0.#} px/unit   atlas builds {raylib.AtlasBuilds}   texture switches {raylib.TextureSwitchesLastFrame}   draws {raylib.DrawCallsLastFrame}"
            : $"{_view.PixelsPerUnit:0.#} px/unit";
        renderer.DrawText(stats, new Vector2(GridLeft, -3.05f), 0.16f, Ink, TextAlign.Left);
        renderer.EndFrame();
    }

    private void Emit(Vector2 at, bool burst)
    {
        // The angle steers bursts only: they leave in any direction at 0.8 to 2.4 units a second.
        // The steady stream goes straight up at 1.4 to 1.8 and lives longer.
        float angle = _random.NextSingle() * MathF.Tau;
        float speed = burst ? 0.8f + _random.NextSingle() * 1.6f : 0.3f + _random.NextSingle() * 0.4f;
        bool dot = _sparkle is null || _random.NextSingle() < 0.6f;
        _particles.Add(new PreviewParticle
        {
            Picture = dot ? null : _sparkle,
            Position = at,
            Velocity = burst ? new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed : new Vector2(0, 1.1f + speed),
            Size = dot ? 0.15f + _random.NextSingle() * 0.25f : 0.3f + _random.NextSingle() * 0.3f,
            Rotation = _random.NextSingle() * 360f,
            Spin = (_random.NextSingle() - 0.5f) * 360f,
            Life = burst ? 0.8f + _random.NextSingle() * 0.6f : 2.2f + _random.NextSingle(),
            Tint = dot ? new Color(1f, 0.6f + _random.NextSingle() * 0.4f, 0.2f, 0.9f) : Color.White,
        });
    }

    /// <summary>Cells of a grid that fits the collection into the area left of the column, each picture shrunk to fit (never enlarged).</summary>
    private static ((Vector2, float)[] Cells, float LabelHeight, float CellWidth) LayOut(IReadOnlyList<ArtPicture> pictures)
    {
        int n = pictures.Count;
        // Without pictures there would be 0 rows and an infinite cell height below.
        if (n == 0)
            return ([], 0.2f, 1f);
        float width = GridRight - GridLeft, height = GridTop - GridBottom;
        // Follows the shape of the area to keep cells roughly square: 12 pictures give sqrt(12 *
        // 8.2 / 5.3) = 4.3, so 5 columns and 3 rows.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n * width / height)));
        int rows = (int)MathF.Ceiling(n / (float)columns);
        float cellW = width / columns, cellH = height / rows;
        float label = Math.Clamp(cellH * 0.12f, 0.1f, 0.2f);
        var cells = new (Vector2, float)[n];
        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            var size = pictures[i].Size;
            // The smaller ratio keeps both sides inside the cell, with a strip of 1.6 label
            // heights left below for the name. The 1e-3 floor prevents a division by zero for a
            // picture without extent.
            float scale = MathF.Min(1f, MathF.Min(cellW * 0.9f / MathF.Max(size.X, 1e-3f), (cellH - label * 1.6f) * 0.92f / MathF.Max(size.Y, 1e-3f)));
            var center = new Vector2(GridLeft + (col + 0.5f) * cellW, GridTop - row * cellH - (cellH - label * 1.6f) / 2f);
            cells[i] = (center, scale);
        }
        return (cells, label, cellW);
    }
}
