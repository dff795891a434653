using System.Numerics;
using Raylib_cs;
using TinyGarage.Platform;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// Opens the TinyGarage window and drives a game loop in it: the mouse is the finger, Esc is the phone's back key,
/// F11 or Alt+Enter toggles a borderless full-screen window, minimising pauses the game.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "TinyGarage";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Longest frame passed to Step: after a stall the game moves on instead of jumping every timer.</summary>
    public const float MaxStep = 0.1f;

    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;

    public const string NoDisplayMessage =
        "TinyGarage needs a graphical display (none found). On a server, run it under a virtual display: xvfb-run -a dotnet run --project src/TinyGarage";

    public const string WindowFailedMessage =
        "TinyGarage could not open its window (no usable OpenGL 3.3 display). On a server, run it under a virtual display: xvfb-run -a dotnet run --project src/TinyGarage";

    public const string NoSoundMessage = "No sound device found: the game runs silently.";

    private readonly Log _log;
    private readonly TextWriter _error;
    private readonly Func<string, string?> _environment;

    public DesktopHost(Log log)
        : this(log, Console.Error, Environment.GetEnvironmentVariable)
    {
    }

    internal DesktopHost(Log log, TextWriter error, Func<string, string?> environment)
    {
        _log = log;
        _error = error;
        _environment = environment;
    }

    /// <summary>Frames run by the last Run (for checks).</summary>
    public long FramesRun { get; private set; }

    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window and sound, builds the game with them, runs it until the window closes or the game quits.
    /// Returns the process exit code: 0, or 2 when there is no display to open a window on.
    /// </summary>
    public int Run(ArtLibrary art, Func<IAudioDevice, IHostServices, IGameLoop> createLoop)
    {
        if (!HasDisplay(_environment))
        {
            _error.WriteLine(NoDisplayMessage);
            return ExitNoDisplay;
        }

        // The pictures are drawn on worker threads while the window opens, so that neither the first frame nor
        // a later scene's first frame has to rasterise them.
        var renderer = new RaylibRenderer(art, _log);
        renderer.PrepareAtlases(new Platform.Rendering.ScreenView(DefaultWidth, DefaultHeight, Vector2.Zero).PixelsPerUnit);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the pictures bring their own smooth edges, and where the drawing is done in software
        // (a machine without a graphics card) four samples a pixel cost more than the whole rest of a frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            renderer.Dispose();
            _error.WriteLine(WindowFailedMessage);
            return ExitNoDisplay;
        }

        RaylibAudioDevice? audio = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            audio = new RaylibAudioDevice(_log);
            if (!audio.IsAvailable)
                _log.Info(NoSoundMessage);
            var loop = createLoop(audio, new DesktopHostServices(_log));
            RunFrames(loop, renderer);
        }
        finally
        {
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return ExitOk;
    }

    private void RunFrames(IGameLoop loop, RaylibRenderer renderer)
    {
        bool paused = false;
        bool pointerHeld = false;
        FramesRun = 0;
        while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
        {
            FramesRun++;
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != paused)
            {
                paused = minimised;
                loop.SetPaused(paused);
            }
            if (paused)
            {
                // Nothing is drawn, but EndDrawing is where raylib reads window events, so restoring is noticed.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }

            loop.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ReadKeys(loop);
            pointerHeld = ReadPointer(loop, pointerHeld);
            if (loop.QuitRequested)
                break;

            loop.Step(MathF.Min(Raylib.GetFrameTime(), MaxStep));
            renderer.PresentedSinceLastCheck = false;
            loop.Render(renderer);
            if (!renderer.PresentedSinceLastCheck)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
        }
    }

    private static void ReadKeys(IGameLoop loop)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            loop.BackPressed();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter))
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The left mouse button is the finger; while it is held the game hears a move every frame.</summary>
    private static bool ReadPointer(IGameLoop loop, bool held)
    {
        Vector2 position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            loop.PointerDown(position);
            held = true;
        }
        else if (held && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            loop.PointerMove(position);
        }
        if (held && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            loop.PointerUp(position);
            held = false;
        }
        return held;
    }
}
