using System.Diagnostics;
using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Monkey;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.WindowBench;

/// <summary>
/// The real game in the desktop window, played by <see cref="ScriptedPlayer"/> round after round for a set
/// time, and timed frame by frame. The script runs on its own thread but never at the same time as the
/// engine: the two hand the turn to each other once per frame, so the script sees the state a frame left and
/// queues the input of the next, as a finger would.
/// </summary>
public sealed class ScriptedWindowLoop : IGameLoop
{
    private readonly Engine _engine;
    private readonly double _seconds;
    private readonly SemaphoreSlim _scriptTurn = new(0);
    private readonly SemaphoreSlim _engineTurn = new(0);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _playing;
    private long _frames;
    private long _frameIndex;
    private int _lastScene;
    private double _lastGameMs;
    private TimingRenderer? _timing;
    private long _lastFrameStart;
    private bool _lastFrameLoaded;
    private long _updateTicks;
    private long _lastAllocated;
    private long _updateCpu;
    private bool _loadedThisFrame;
    private volatile bool _scriptEnded;
    private bool _quit;
    private readonly bool _spray;

    /// <summary>
    /// Plays for that many seconds of wall time; without <paramref name="playing"/> nothing is played and the
    /// scene is only loaded again every two seconds (the baseline of an empty scene).
    /// </summary>
    public ScriptedWindowLoop(Engine engine, ErrorCollector log, double seconds, bool playing = true)
    {
        if (Environment.GetEnvironmentVariable("TINYGARAGE_BENCH_SCENE") is { } only && int.TryParse(only, out int index))
        {
            // One scene on its own, unplayed: where its frame time goes.
            engine.LoadSceneNow(index);
            playing = false;
            _spray = index == SprinklerSweep.Scene;
        }
        _engine = engine;
        _seconds = seconds;
        _playing = playing;
        _scriptEnded = !playing;
        if (!playing)
            return;
        var session = new HeadlessSession(engine, log, HandOverFrame);
        var script = new Thread(() => Play(new ScriptedPlayer(session))) { IsBackground = true, Name = "scripted player" };
        script.Start();
    }

    /// <summary>Wall time between the starts of consecutive frames, outside scene loads.</summary>
    public FrameStats FrameTimes { get; } = new();

    /// <summary>Frame times outside scene loads, scene by scene (build index).</summary>
    public Dictionary<int, FrameStats> FrameTimesByScene { get; } = new();

    /// <summary>The same for frames that ran a scene load.</summary>
    public FrameStats LoadFrameTimes { get; } = new();

    /// <summary>The game's own time per frame: its update and the drawing it asks for, without present and wait.</summary>
    public FrameStats GameTimes { get; } = new();

    /// <summary>The same in processor time of the main thread: the game's own work, whatever else the machine runs.</summary>
    public FrameStats GameCpuTimes { get; } = new();

    /// <summary>The game's own time of the frames in which a scene was replaced (the load and its first drawing).</summary>
    public FrameStats SceneSwitchTimes { get; } = new();

    public int MaxMenuTextureSwitches { get; private set; }

    /// <summary>Each scene switch: from which scene to which, and the game's own time of that frame.</summary>
    public List<string> Switches { get; } = new();

    /// <summary>Time of the 3D pass per frame, in the scenes that have one.</summary>
    public FrameStats Draw3DTimes { get; } = new();

    /// <summary>The game's own time per frame, scene by scene (build index).</summary>
    public Dictionary<int, FrameStats> GameTimesByScene { get; } = new();

    /// <summary>The same in processor time of the main thread.</summary>
    public Dictionary<int, FrameStats> GameCpuTimesByScene { get; } = new();

    /// <summary>
    /// Rounds after which every scene has been through once (the fire yard is visited in every second round)
    /// and the frame loop counts as warm. A run too short for them counts its second half.
    /// </summary>
    public const int WarmAfterRounds = 2;

    /// <summary>Bytes the main thread allocated in whole frames (the host's loop included) once warm, outside scene loads.</summary>
    public long WarmAllocatedBytes { get; private set; }

    /// <summary>Whole frames counted for <see cref="WarmAllocatedBytes"/>, and how many of them allocated anything.</summary>
    public long WarmFrames { get; private set; }

    public long WarmFramesAllocating { get; private set; }

    /// <summary>Frames outside scene loads that took longer than <see cref="SlowFrameMs"/>, with where and why.</summary>
    public List<string> SlowFrames { get; } = new();

    public const double SlowFrameMs = 100;

    public int RoundsPlayed { get; private set; }

    public string? ScriptFailure { get; private set; }

    public bool QuitRequested => _quit || _engine.QuitRequested;

    public void SetWindowSize(int width, int height) => _engine.SetWindowSize(width, height);

    // The window's own mouse and keys are not the player here: the script is.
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
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bool warm = _playing ? RoundsPlayed >= WarmAfterRounds : _clock.Elapsed.TotalSeconds >= _seconds / 2;
        if (_lastFrameStart != 0 && !_lastFrameLoaded && warm)
        {
            long bytes = allocated - _lastAllocated;
            WarmAllocatedBytes += bytes;
            WarmFrames++;
            if (bytes > 0)
                WarmFramesAllocating++;
        }
        _lastAllocated = allocated;
        long start = Stopwatch.GetTimestamp();
        if (_lastFrameStart != 0)
        {
            double ms = Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalMilliseconds;
            (_lastFrameLoaded ? LoadFrameTimes : FrameTimes).Add(ms);
            if (!_lastFrameLoaded)
            {
                if (!FrameTimesByScene.TryGetValue(_lastScene, out var sceneFrames))
                    FrameTimesByScene[_lastScene] = sceneFrames = new FrameStats();
                sceneFrames.Add(ms);
            }
            if (ms > SlowFrameMs && !_lastFrameLoaded)
                SlowFrames.Add($"frame {_frameIndex} in scene {_lastScene}: {ms:0} ms, of which the game's own {_lastGameMs:0.0} ms");
        }
        _lastFrameStart = start;
        if (_clock.Elapsed.TotalSeconds >= _seconds)
        {
            _quit = true;
            return;
        }
        if (!_scriptEnded)
        {
            _scriptTurn.Release();
            _engineTurn.Wait();
        }
        if (_spray)
        {
            // The fire yard on its own: the sprinkler held and swept over the barrel, as a player does.
            SprinklerSweep.Apply(_engine, ++_frames);
        }
        else if (!_playing && ++_frames % 120 == 0)
            _engine.LoadScene(_engine.SceneIndex);
        int scene = _engine.SceneIndex;
        long t0 = Stopwatch.GetTimestamp();
        long cpu0 = ThreadClock.Nanoseconds;
        _engine.Step(deltaSeconds);
        _updateTicks = Stopwatch.GetTimestamp() - t0;
        _updateCpu = ThreadClock.Nanoseconds - cpu0;
        // The first frame draws the scene loaded at start-up: it belongs with the scene loads.
        _loadedThisFrame = _engine.SceneIndex != scene || _frameIndex == 0 || (!_playing && !_spray && _frames % 120 == 0);
    }

    public void Render(IRenderer renderer)
    {
        _timing ??= new TimingRenderer(renderer);
        long t0 = Stopwatch.GetTimestamp();
        long cpu0 = ThreadClock.Nanoseconds;
        _engine.Render(_timing);
        double gameCpu = (_updateCpu + (_timing.DrawEndedCpu - cpu0)) / 1e6;
        double game = Stopwatch.GetElapsedTime(0, _updateTicks + (_timing.DrawEnded - t0)).TotalMilliseconds;
        // The very first frame is the start-up's, measured on its own from a cold start.
        if (_frameIndex > 0)
            (_loadedThisFrame ? SceneSwitchTimes : GameTimes).Add(game);
        if (_frameIndex > 0 && !_loadedThisFrame)
            GameCpuTimes.Add(gameCpu);
        if (_loadedThisFrame && _frameIndex > 0)
            Switches.Add($"frame {_frameIndex}: scene {_lastScene} to {_engine.SceneIndex} in {game:0.0} ms");
        if (_timing.Draw3DTicks > 0)
            Draw3DTimes.Add(Stopwatch.GetElapsedTime(0, _timing.Draw3DTicks).TotalMilliseconds);
        if (!_loadedThisFrame)
        {
            if (!GameTimesByScene.TryGetValue(_engine.SceneIndex, out var perScene))
                GameTimesByScene[_engine.SceneIndex] = perScene = new FrameStats();
            perScene.Add(game);
            if (!GameCpuTimesByScene.TryGetValue(_engine.SceneIndex, out var cpuPerScene))
                GameCpuTimesByScene[_engine.SceneIndex] = cpuPerScene = new FrameStats();
            cpuPerScene.Add(gameCpu);
        }
        _frameIndex++;
        _lastScene = _engine.SceneIndex;
        _lastGameMs = game;
        _lastFrameLoaded = _loadedThisFrame;
        if (_engine.SceneIndex == 0 && renderer is RaylibRenderer raylib)
            MaxMenuTextureSwitches = Math.Max(MaxMenuTextureSwitches, raylib.TextureSwitchesLastFrame);
    }

    // Runs on the script's thread: queue this frame's input, then let the engine run the frame.
    private void HandOverFrame()
    {
        _engineTurn.Release();
        _scriptTurn.Wait();
    }

    private void Play(ScriptedPlayer player)
    {
        _scriptTurn.Wait();
        try
        {
            player.Wait(1);
            for (int round = 1; ; round++)
            {
                player.PlayRound(round);
                RoundsPlayed = round;
            }
        }
        catch (Exception e)
        {
            ScriptFailure = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            _scriptEnded = true;
            _engineTurn.Release();
        }
    }
}
