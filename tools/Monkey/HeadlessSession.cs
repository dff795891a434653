using System.Diagnostics;
using System.Numerics;
using TinyGarage.Game;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Monkey;

/// <summary>
/// One start of the game without a window: the real engine on the real content at a fixed 1/60 s step, set up
/// as the desktop program sets it up, with every frame timed. Pointer helpers take world points.
/// </summary>
public sealed class HeadlessSession
{
    public const float Dt = 1f / 60f;

    private readonly Stopwatch _watch = new();
    private readonly Action _step;

    public HeadlessSession(int run, SceneCatalog? scenes = null, ErrorCollector? log = null)
    {
        // The game's single instances start from their defaults, as at every start of the app.
        Log = log ?? new ErrorCollector();
        Host = new HeadlessHostServices();
        Engine = GameSetup.CreateEngine(new EngineSetup
        {
            ContentRoot = GameContent.ContentRoot,
            Registry = GameRegistry.Create(),
            LogSink = Log,
            Host = Host,
            RandomKey = run,
            Scenes = scenes ?? GameContent.Scenes,
        });
        Engine.LoadSceneNow(SceneIndex.MainMenu);
        _step = () => Engine.Step(Dt);
    }

    /// <summary>
    /// A session over an engine that another host runs (a window): each frame is asked of <paramref name="step"/>,
    /// which returns once the host has run it. Frame times are then the host's.
    /// </summary>
    public HeadlessSession(Engine engine, ErrorCollector log, Action step)
    {
        Engine = engine;
        Log = log;
        Host = engine.Host;
        _step = step;
    }

    public Engine Engine { get; }

    public ErrorCollector Log { get; }

    public IHostServices Host { get; }

    public long Frames { get; private set; }

    /// <summary>The longest single frame so far, in wall-clock time.</summary>
    public TimeSpan LongestFrame { get; private set; }

    /// <summary>The frame (counted from this session's start) that took <see cref="LongestFrame"/>.</summary>
    public long LongestFrameIndex { get; private set; }

    /// <summary>The view that pointer points go through in the loaded scene (its camera's centre and height).</summary>
    public ScreenView View
    {
        get
        {
            var camera = Engine.MainCamera;
            return Engine.View with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight };
        }
    }

    /// <summary>Runs whole frames; an exception that escapes the engine's frame is left to the caller.</summary>
    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _watch.Restart();
            _step();
            _watch.Stop();
            Frames++;
            if (_watch.Elapsed > LongestFrame)
            {
                LongestFrame = _watch.Elapsed;
                LongestFrameIndex = Frames;
            }
        }
    }

    /// <summary>Runs whole frames for about that many seconds of game time.</summary>
    public void Seconds(double seconds) => Frame((int)Math.Round(seconds / Dt));

    public Vector2 ScreenOf(Vector2 world) => View.WorldToScreen(world);

    public void Press(Vector2 world) => Engine.PointerDown(ScreenOf(world));

    public void MoveTo(Vector2 world) => Engine.PointerMove(ScreenOf(world));

    public void Release() => Engine.PointerUp(Engine.Pointer.ScreenPosition);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
