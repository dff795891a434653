using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Hosting;

/// <summary>One system of the frame: a name to know it by, and its step with the frame's time.</summary>
internal readonly record struct FrameSystem(string Name, FrameStep Step);

/// <summary>A system's step: it is given the frame's time, and reads no clock back.</summary>
internal delegate void FrameStep(in FrameTime time);

/// <summary>
/// The engine's frame: the systems it runs, in the order they run. Read this first.
/// <para>Every frame (<see cref="Engine.Step"/>) begins by loading the first scene when none is loaded yet
/// (nothing at all runs while the host has paused the engine). Then:
/// <list type="number">
/// <item>ad events: the simulated ad networks do their due work (loads, retries) and the events they raised on
/// other threads are handed to the game's handlers here, on the main thread, before any game code runs;</item>
/// <item>the screen overlays (panels, the banner, full-screen ads, the grown-up gate) take the frame's time, in
/// the order they were added.</item>
/// </list>
/// These two run on real time (<see cref="RealSystems"/>): also while a shown overlay pauses the game, in which
/// case the frame ends after them, game time stands still and only the overlays see the pointer.
/// Otherwise game time advances by the frame's length, and the game systems step with that time
/// (<see cref="FrameTime"/>), each once, in this order (<see cref="GameSystems"/>):
/// <list type="number">
/// <item>input: press, release, the back key, then drag for a press held since an earlier frame;</item>
/// <item>first-frame calls (Start) of components created since the last frame;</item>
/// <item>every-frame calls (Update);</item>
/// <item>timed sequences, then repeating timed calls;</item>
/// <item>tweens (a tween asked for during this frame counts its time from this frame's game time);</item>
/// <item>sprite animators;</item>
/// <item>particles;</item>
/// <item>2D triggers;</item>
/// <item>3D physics;</item>
/// <item>audio (delayed starts, sounds that ended);</item>
/// <item>deferred destroys and component removals;</item>
/// <item>the scene switch, if one was asked for.</item>
/// </list>
/// Drawing (<see cref="Engine.Render"/>) is separate and reads the state the frame left, in passes: the 3D world of
/// a perspective scene (<see cref="WorldPass3D"/>), the sprites and particles in their order
/// (<see cref="SpritePass"/>), then the shown overlays.</para>
/// <para>The systems that keep components (the components' own calls, animators, particles, both physics worlds,
/// audio, both drawing passes) are told of them one way, <see cref="ComponentSystems"/>: a component is attached to
/// them when it is added to a live object and detached when it is removed or its object destroyed. One added while
/// a system steps (an Update that adds a component or makes an object) is created, given its settings and awake at
/// once, as always, but joins the systems only when that system's step is over, before the next one steps; so no
/// system's list changes while it is walked, and it gets its first-frame call on the next first-frame phase.</para>
/// <para>A frame allocates nothing once warmed up: the lists are made once, here, and the time is a value.</para>
/// </summary>
internal sealed class Frame
{
    private readonly Engine _engine;
    private readonly FrameSystem[] _real;
    private readonly FrameSystem[] _game;

    internal Frame(Engine engine)
    {
        _engine = engine;
        _real =
        [
            new("ad events", (in FrameTime t) => engine.PumpAds(t.Delta)),
            new("overlays", (in FrameTime t) => UpdateOverlays(engine, t.Delta)),
        ];
        _game =
        [
            new("input", (in FrameTime t) => engine.Pointer.Process(t)),
            new("first-frame calls", (in FrameTime t) => engine.RunStarts()),
            new("every-frame calls", (in FrameTime t) => engine.RunUpdates()),
            new("timed sequences", (in FrameTime t) => engine.Sequences.Step(t)),
            new("repeating timed calls", (in FrameTime t) => engine.Timers.Step(t)),
            new("tweens", (in FrameTime t) => engine.Tweens.Step(t)),
            new("sprite animators", (in FrameTime t) => engine.StepAnimators(t)),
            new("particles", (in FrameTime t) => engine.StepParticles(t)),
            new("2D triggers", (in FrameTime t) => engine.Physics2D.Step(t)),
            new("3D physics", (in FrameTime t) => engine.Physics3D.Step(t)),
            new("audio", (in FrameTime t) => engine.Audio.Step(t)),
            new("destroys", (in FrameTime t) => engine.ProcessDestroys()),
            new("scene switch", (in FrameTime t) => engine.SwitchSceneIfAsked()),
        ];
    }

    /// <summary>The systems that step on real time, before game time advances, in the order they step.</summary>
    internal IReadOnlyList<FrameSystem> RealSystems => _real;

    /// <summary>The game systems, in the order they step.</summary>
    internal IReadOnlyList<FrameSystem> GameSystems => _game;

    /// <summary>One frame of the given length (the engine has checked it is not paused and has a scene).</summary>
    internal void Step(float deltaSeconds)
    {
        // Components added while a system steps join the systems once its step is over (see ComponentSystems).
        var systems = _engine.Systems;
        systems.Batching = true;
        try
        {
            StepSystems(deltaSeconds, systems);
        }
        finally
        {
            systems.Batching = false;
            systems.Flush();
        }
    }

    private void StepSystems(float deltaSeconds, ComponentSystems systems)
    {
        // Real time: this frame's length, at the game time the last frame left (it may stand still this frame).
        var clock = _engine.Clock;
        _engine.RealTime += deltaSeconds;
        var real = new FrameTime(deltaSeconds, clock.Time, clock.FrameCount);
        for (int i = 0; i < _real.Length; i++)
        {
            _real[i].Step(real);
            systems.Flush();
        }
        bool overlayPause = _engine.OverlayPausesGame();
        _engine.AudioDevice.SetPaused(overlayPause);
        if (overlayPause)
        {
            _engine.Pointer.ProcessOverlayOnly();
            return;
        }

        clock.Advance(deltaSeconds);
        var time = clock.Now;
        var game = _game;
        for (int i = 0; i < game.Length; i++)
        {
            game[i].Step(time);
            systems.Flush();
        }
    }

    private static void UpdateOverlays(Engine engine, float realDeltaSeconds)
    {
        var overlays = engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            overlays[i].Update(realDeltaSeconds);
    }
}
