using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TinyGarage.Desktop;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.WindowBench;

/// <summary>
/// One scene of the real game in its window, left to itself as a player watching it would (the fire yard with
/// its sprinkler swept over the fire), for a set number of frames: the whole process's processor time over the
/// measured ones, or its resident memory at the end, or a picture of the last frame.
/// </summary>
public sealed class MeasuredSceneLoop : IGameLoop
{
    private readonly Engine _engine;
    private readonly int _scene;
    private readonly int _warmFrames;
    private readonly int _measuredFrames;
    private readonly float? _fixedStep;
    private readonly string? _shotPath;
    private readonly bool _sweep;
    private readonly int _copies;
    private readonly (int Width, int Height)? _size;
    private int _frame;
    private long _cpuStart;
    private long _wallStart;
    private bool _quit;

    /// <summary>
    /// Shows a scene for <paramref name="warmFrames"/> frames, then measures <paramref name="measuredFrames"/> more.
    /// With a fixed step every frame advances the game by it instead of by the time that passed, so the same
    /// frame shows the same picture in every run; with a shot path the last frame is saved there.
    /// </summary>
    /// <para>
    /// With more than one copy the scene's objects are built that many times once its first frame has set it up,
    /// each further copy <see cref="CopySpacing"/> units along x (out of view), as the headless copies benchmark builds them.
    /// </para>
    /// <para>
    /// Still, the fire yard's sprinkler is left alone: every copy's sprinkler follows the finger to where it touches
    /// the ground, into view, so a swept yard copied shows every copy's spray.
    /// </para>
    public MeasuredSceneLoop(Engine engine, int scene, int warmFrames, int measuredFrames, float? fixedStep = null, string? shotPath = null, int copies = 1, bool still = false, (int Width, int Height)? size = null)
    {
        _copies = copies;
        _size = size;
        _engine = engine;
        _scene = scene;
        _warmFrames = warmFrames;
        _measuredFrames = measuredFrames;
        _fixedStep = fixedStep;
        _shotPath = shotPath;
        _sweep = scene == SprinklerSweep.Scene && !still;
        if (scene != engine.SceneIndex)
            engine.LoadSceneNow(scene);
    }

    /// <summary>How far apart the copies are: beyond the longest light's reach and the widest ground.</summary>
    public const float CopySpacing = 200f;

    /// <summary>Frames drawn while measuring, and what they covered.</summary>
    public int MeasuredFrames { get; private set; }

    public double PixelsDrawn { get; private set; }

    public long DrawCalls { get; private set; }

    /// <summary>Processor time of the whole process over the measured frames, in nanoseconds, and their wall time.</summary>
    public long CpuNanoseconds { get; private set; }

    public double WallMilliseconds { get; private set; }

    /// <summary>Resident memory of the process at the end of the measured frames.</summary>
    public long ResidentBytes { get; private set; }

    /// <summary>How many pixels wide the window drew its last frame.</summary>
    public int Width { get; private set; }

    /// <summary>The scene shown in the last frame drawn.</summary>
    public int SceneShown { get; private set; } = -1;

    public bool QuitRequested => _quit || _engine.QuitRequested;

    public void SetWindowSize(int width, int height) => _engine.SetWindowSize(width, height);

    // The window's own mouse and keys are not the player here.
    public void PointerDown(Vector2 screen)
    {
    }

    public void PointerMove(Vector2 screen)
    {
    }

    public void PointerUp(Vector2 screen)
    {
    }

    public void BackPressed()
    {
    }

    public void SetPaused(bool paused) => _engine.SetPaused(paused);

    public void Step(float deltaSeconds)
    {
        // A measured span runs from the start of one frame to the start of another: whole frames, the drawing
        // raylib does in EndDrawing and the wait for the next one included.
        if (_frame == _warmFrames)
        {
            _cpuStart = ProcessClock.Nanoseconds;
            _wallStart = Stopwatch.GetTimestamp();
        }
        else if (_frame == _warmFrames + _measuredFrames)
        {
            CpuNanoseconds = ProcessClock.Nanoseconds - _cpuStart;
            WallMilliseconds = Stopwatch.GetElapsedTime(_wallStart).TotalMilliseconds;
            ResidentBytes = ProcessClock.ResidentBytes;
            _quit = true;
            return;
        }
        if (_frame == 0 && _size is var (width, height))
            Raylib.SetWindowSize(width, height);
        if (_sweep)
            SprinklerSweep.Apply(_engine, _frame + 1);
        _engine.Step(_fixedStep ?? deltaSeconds);
    }

    public void Render(IRenderer renderer)
    {
        // The measured span has ended: the host presents an empty frame on its way out.
        if (_quit)
            return;
        bool last = _frame == _warmFrames + _measuredFrames - 1;
        _engine.Render(last && _shotPath is not null ? new ShotRenderer(renderer, _shotPath) : renderer);
        SceneShown = _engine.SceneIndex;
        Width = Raylib.GetRenderWidth();
        if (_frame >= _warmFrames && renderer is RaylibRenderer raylib)
        {
            MeasuredFrames++;
            PixelsDrawn += raylib.PixelsDrawnLastFrame;
            DrawCalls += raylib.DrawCallsLastFrame;
        }
        if (_frame == 0)
        {
            for (int k = 1; k < _copies; k++)
                _engine.AddSceneCopy(new Vector3(CopySpacing * k, 0, 0));
        }
        _frame++;
        if (_scene != _engine.SceneIndex)
            _quit = true;
    }

    /// <summary>Saves what a frame drew, before it is presented.</summary>
    private sealed class ShotRenderer(IRenderer inner, string path) : IRenderer
    {
        public void BeginFrame(in ScreenView view, Platform.Color background) => inner.BeginFrame(view, background);

        public void BeginOverlays() => inner.BeginOverlays();

        public void DrawSprite(in SpriteDraw sprite) => inner.DrawSprite(sprite);

        public void DrawParticle(in ParticleDraw particle) => inner.DrawParticle(particle);

        public void DrawRect(Vector2 center, Vector2 size, Platform.Color color, float cornerRadius = 0) => inner.DrawRect(center, size, color, cornerRadius);

        public void DrawText(string text, Vector2 position, float height, Platform.Color color, TextAlign align = TextAlign.Center) =>
            inner.DrawText(text, position, height, color, align);

        public void Draw3D(I3DScene scene) => inner.Draw3D(scene);

        public void EndFrame()
        {
            // The window's renderer may hold the frame's draws until its end: the picture is saved once it says
            // all of it is drawn.
            if (inner is RaylibRenderer raylib)
            {
                raylib.FrameDrawn = Save;
                inner.EndFrame();
                raylib.FrameDrawn = null;
                return;
            }
            Rlgl.DrawRenderBatchActive();
            Save();
            inner.EndFrame();
        }

        private void Save()
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The fire yard's sprinkler held and swept over the barrel, as a player does, from the 30th frame on.</summary>
public static class SprinklerSweep
{
    public const int Scene = 5;

    public static void Apply(Engine engine, long frame)
    {
        var view = ScreenView.Game(1280, 720);
        var at = view.WorldToScreen(new Vector2(-0.8f + MathF.Sin(frame * 0.05f) * 0.8f, -1.2f + MathF.Cos(frame * 0.035f) * 0.3f));
        if (frame == 30)
            engine.PointerDown(at);
        else if (frame > 30)
            engine.PointerMove(at);
    }
}
