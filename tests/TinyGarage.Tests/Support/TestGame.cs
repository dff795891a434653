using System.Numerics;
using TinyGarage.Game;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Support;

/// <summary>
/// The real engine, headless, on a fixed 1/60 s step, with the real content (or a scene written in the test)
/// and a capturing log. Pointer helpers work in world coordinates.
/// </summary>
public sealed class TestGame
{
    public const float Dt = 1f / 60f;

    private static readonly string Root = FindContentRoot();

    private static readonly Lazy<SceneCatalog> RealScenes = new(() => SceneCatalog.Load(Root, GameRegistry.Create()));

    public TestGame(int scene = 0, int key = 1, SceneCatalog? scenes = null, TinyGarage.Platform.Audio.IAudioDevice? audio = null)
    {
        Log = new CapturingLogSink();
        Host = new HeadlessHostServices();
        Engine = GameSetup.CreateEngine(new EngineSetup
        {
            ContentRoot = ContentRoot,
            Registry = GameRegistry.Create(),
            LogSink = Log,
            Host = Host,
            RandomKey = key,
            Scenes = scenes ?? RealScenes.Value,
            Audio = audio ?? new TinyGarage.Platform.Audio.SilentAudioDevice(),
        });
        Engine.LoadSceneNow(scene);
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot => Root;

    public static SceneCatalog Scenes => RealScenes.Value;

    /// <summary>The real art and sounds, without the scene files (fixtures use them).</summary>
    public static ArtLibrary Art { get; } = ArtLibrary.Load(Path.Combine(Root, "art"));

    public static TinyGarage.Platform.Audio.SoundLibrary Sounds { get; } = TinyGarage.Platform.Audio.SoundLibrary.Load(Path.Combine(Root, "sounds"));

    public Engine Engine { get; }

    public CapturingLogSink Log { get; }

    public HeadlessHostServices Host { get; }

    /// <summary>A game on one scene written in the test (build index 0 unless the text says otherwise).</summary>
    public static TestGame FromYaml(string yaml, int key = 1, Action<ComponentRegistry>? extraComponents = null)
    {
        var catalog = SceneCatalog.Empty(Art, Sounds);
        var registry = GameRegistry.Create();
        extraComponents?.Invoke(registry);
        var scene = catalog.AddFromText(yaml, "test.yaml", registry);
        return new TestGame(scene.Index, key, catalog);
    }

    public GameObject Find(string name) => Engine.Find(name);

    /// <summary>The frame rate this game is stepped at: 60 (frames of <see cref="Dt"/>) unless a test plays another.</summary>
    public int FramesPerSecond { get; set; } = 60;

    public void Frame(int frames = 1)
    {
        float length = 1f / FramesPerSecond;
        for (int i = 0; i < frames; i++)
            Engine.Step(length);
    }

    /// <summary>Runs whole frames for about that many seconds (rounded to the nearest frame).</summary>
    public void Seconds(double seconds) => Frame((int)Math.Round(seconds * FramesPerSecond));

    /// <summary>The window point over a world point, through the scene's main camera (as the engine reads the pointer).</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var camera = Engine.MainCamera;
        var view = Engine.View with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight };
        return view.WorldToScreen(world);
    }

    public void Press(Vector2 world) => Engine.PointerDown(ScreenOf(world));

    public void MoveTo(Vector2 world) => Engine.PointerMove(ScreenOf(world));

    public void Release() => Engine.PointerUp(Engine.Pointer.ScreenPosition);

    /// <summary>Press and release on an object's position, a frame each.</summary>
    public void Tap(string objectName)
    {
        var p = Find(objectName).Transform.Position;
        Tap(new Vector2(p.X, p.Y));
    }

    public void Tap(Vector2 world)
    {
        Press(world);
        Frame();
        Release();
        Frame();
    }

    /// <summary>Picks an object up at its position: the press is handled in the next frame.</summary>
    public void Grab(string objectName)
    {
        var p = Find(objectName).Transform.Position;
        Press(new Vector2(p.X, p.Y));
        Frame();
    }

    /// <summary>Moves the held pointer so that the grabbed object's position lands on a world point, one frame.</summary>
    public void DragTo(Vector2 world)
    {
        MoveTo(world);
        Frame();
    }

    public int Errors => Log.Lines.Count(l => l.Level == LogLevel.Error);

    private static string FindContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")))
                return candidate;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}
