using System.Numerics;
using Raylib_cs;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Desktop;

/// <summary>
/// Opens the TinyGarage window and drives a game loop in it: the mouse is the finger, Esc is the phone's back key,
/// M is the grown-ups' sound switch,
/// F11 or Alt+Enter toggles a borderless full-screen window, minimising pauses the game. A press always ends:
/// released anywhere, or cut off by the window losing focus or being minimised, it is let go where the pointer is.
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

    /// <summary>
    /// Said on Linux and the BSDs when there is no X11 display to open the window on (in English; the user's
    /// language through <see cref="NoDisplayMessageFor"/>). The game's window speaks X11 only; a Wayland desktop
    /// runs it through XWayland, which every current one has.
    /// </summary>
    public static string NoDisplayMessage => NoDisplayMessageFor(DesktopSystem.Linux);

    /// <summary>Said on every system when the window or its OpenGL 3.3 drawing context could not be made (in English).</summary>
    public static string WindowFailedMessage => WindowFailedMessageFor();

    public const string NoSoundMessage = "No sound device found: the game runs silently.";

    /// <summary>Said when the window is minimised and music and sounds stop where they are.</summary>
    public const string MinimisedMessage = "Window minimised: music and sounds paused";

    /// <summary>Said when the window comes back and music and sounds go on.</summary>
    public const string RestoredMessage = "Window restored: music and sounds go on";

    private readonly Log _log;
    private readonly StartNotice _notice;
    private readonly Func<string, string?> _environment;
    private readonly DesktopSystem _system;

    public DesktopHost(Log log)
        : this(log, new StartNotice(), Environment.GetEnvironmentVariable, DesktopSystems.Current)
    {
    }

    internal DesktopHost(Log log, TextWriter error, Func<string, string?> environment, DesktopSystem system)
        : this(log, new StartNotice(error, environment, system), environment, system)
    {
    }

    private DesktopHost(Log log, StartNotice notice, Func<string, string?> environment, DesktopSystem system)
    {
        _log = log;
        _notice = notice;
        _environment = environment;
        _system = system;
    }

    /// <summary>Set to 1 in the environment, the program quits once its first frame is shown, saying so: for timing its start-up.</summary>
    public const string QuitAfterFirstFrameVariable = "TINYGARAGE_QUIT_AFTER_FIRST_FRAME";

    /// <summary>Said on standard output once the first frame has been drawn and shown, when asked to.</summary>
    public const string FirstFrameMessage = "First frame drawn.";

    /// <summary>
    /// Closes the window as soon as the first frame has been shown, after saying so: how start-up is timed on the
    /// program as it ships.
    /// </summary>
    public bool QuitAfterFirstFrame { get; init; }

    /// <summary>Gamepad mappings in SDL's text format (already checked) that raylib's own list lacks.</summary>
    public string ExtraGamepadMappings { get; init; } = "";

    /// <summary>Frames run by the last Run (for checks).</summary>
    public long FramesRun { get; private set; }

    /// <summary>The language the start's failures are told in.</summary>
    public Language Language { get; init; } = Languages.English;

    /// <summary>The content folder, where the font and the window icon are read from; beside the program by default.</summary>
    public string ContentRoot { get; init; } = GameFolders.Content;

    /// <summary>
    /// Settings of the process itself that must come before any thread starts: called first thing in Main, by
    /// the game and by anything that measures it.
    /// </summary>
    public static void PrepareProcess()
    {
        MemoryGiveBack.ShareCHeapArenas();
        SoftwareRasterizerThreads.Limit();
    }

    /// <summary>Whether a window can be tried on this system.</summary>
    public static bool HasDisplay(Func<string, string?> environment) => HasDisplay(DesktopSystems.Current, environment);

    /// <summary>
    /// On Linux and the BSDs a window needs an X11 display named in the environment (a Wayland desktop names its
    /// XWayland there too; a Wayland display alone is of no use to the game's X11 window); elsewhere there is no
    /// such variable, and opening the window is what tells.
    /// </summary>
    public static bool HasDisplay(DesktopSystem system, Func<string, string?> environment) =>
        !system.UsesDisplayServer() || !string.IsNullOrWhiteSpace(environment("DISPLAY"));

    /// <summary>What is said when there is no display, in the user's language (English when none is given).</summary>
    public static string NoDisplayMessageFor(DesktopSystem system, Language? language = null) =>
        (language ?? Languages.English)[system.UsesDisplayServer() ? GameText.NoDisplay : GameText.NoDesktop];

    /// <summary>What is said when the window or its drawing context could not be made, in the user's language (English when none is given).</summary>
    public static string WindowFailedMessageFor(Language? language = null) => (language ?? Languages.English)[GameText.NoWindow];

    /// <summary>
    /// Opens the window and sound, builds the game with them, runs it until the window closes or the game quits.
    /// Returns the process exit code: 0, or 2 when there is no display to open a window on.
    /// </summary>
    public int Run(ArtLibrary art, Func<IAudioDevice, IHostServices, IGameLoop> createLoop) =>
        Run(Task.FromResult(new StartingArt(art, [])), createLoop);

    /// <summary>
    /// The same with the pictures still being read: the window opens meanwhile, and their drawing starts as soon
    /// as they are known, the first scene's collections first. A failure to read them closes the window and is
    /// thrown from here.
    /// </summary>
    public int Run(Task<StartingArt> art, Func<IAudioDevice, IHostServices, IGameLoop> createLoop)
    {
        if (!HasDisplay(_system, _environment))
        {
            _notice.Show(NoDisplayMessageFor(_system, Language));
            return ExitNoDisplay;
        }

        // The pictures are drawn on worker threads while the window opens, so that neither the first frame nor
        // a later scene's first frame has to rasterise them.
        float pixelsPerUnit = Platform.Rendering.ScreenView.Game(DefaultWidth, DefaultHeight).PixelsPerUnit;
        var preparing = art.ContinueWith(t =>
        {
            var (library, first) = t.GetAwaiter().GetResult();
            var prepared = new RaylibRenderer(library, _log, RaylibRenderer.FontPathIn(ContentRoot));
            prepared.PrepareAtlases(pixelsPerUnit, first);
            return prepared;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a worker thread too: looking for a sound card that is not there can take
        // longer than the whole window.
        var opening = Task.Run(() => new RaylibAudioDevice(_log));
        var icon = Task.Run(() => GameIcon.Rgba(GameIcon.PathIn(ContentRoot), GameIcon.WindowSize));
        // No multisampling: the pictures bring their own smooth edges, and where the drawing is done in software
        // (a machine without a graphics card) four samples a pixel cost more than the whole rest of a frame.
        // On macOS the window is counted in points; on a Retina screen it is drawn at the screen's own pixels
        // (the bundle says it can be), the pictures rasterised at them (see RaylibRenderer.RenderScale).
        Raylib.SetConfigFlags(WindowFlags(_system));
        RaylibMessages.OpenWindow(DefaultWidth, DefaultHeight, Title, WindowFailed);
        RaylibAudioDevice? audio = null;
        RaylibRenderer renderer;
        try
        {
            renderer = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            opening.GetAwaiter().GetResult().Dispose();
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            renderer.Dispose();
            opening.GetAwaiter().GetResult().Dispose();
            _notice.Show(WindowFailedMessageFor(Language));
            return ExitNoDisplay;
        }

        try
        {
            FitToScreenScale();
            SetIcon(icon);
            Raylib.SetExitKey(KeyboardKey.Null);
            // Minimised, raylib would otherwise stop the frame loop inside its event wait, before the loop could
            // see it and pause the game, and the music would play on in the task bar.
            Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
            Raylib.SetTargetFPS(60);
            audio = opening.GetAwaiter().GetResult();
            if (!audio.IsAvailable)
                _log.Info(NoSoundMessage);
            if (ExtraGamepadMappings.Length > 0)
                _log.Info($"Gamepads: {RaylibGamepads.AddMappings(ExtraGamepadMappings)} mappings added to raylib's own");
            var loop = createLoop(audio, new DesktopHostServices(_log));
            _buttons = PointerButtons.Open(_log);
            RunFrames(loop, renderer, audio);
        }
        finally
        {
            _buttons?.Dispose();
            _buttons = null;
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return ExitOk;
    }

    /// <summary>
    /// raylib could not make the window, and would go on to draw without one (a crash): the start ends here with
    /// the one message about it (shown in the system's box too) and the same exit code as a missing display.
    /// </summary>
    private void WindowFailed()
    {
        _notice.Show(WindowFailedMessageFor(Language));
        Environment.Exit(ExitNoDisplay);
    }

    /// <summary>Largest share of the screen the window opens at.</summary>
    public const float MaxScreenShare = 0.9f;

    /// <summary>
    /// On a screen scaled above 100 % (most family laptops run at 125 to 200 %) the window opens as large as it
    /// looks at 100 %, at most nine tenths of the screen, and is drawn at the screen's real pixels: the game is
    /// DPI-aware (Windows: the program's manifest), so nothing stretches a smaller picture over it. macOS counts
    /// the window in points already and needs none of this.
    /// </summary>
    private void FitToScreenScale()
    {
        if (_system == DesktopSystem.MacOS)
            return;
        Vector2 dpi = Raylib.GetWindowScaleDPI();
        float scale = MathF.Max(dpi.X, dpi.Y);
        if (!(scale > 1.01f))
            return;
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = ScaledWindowSize(scale, screenWidth, screenHeight);
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((int)origin.X + (screenWidth - width) / 2, (int)origin.Y + (screenHeight - height) / 2);
        _log.Info(ScaledWindowMessage(scale, width, height));
    }

    /// <summary>The window's flags: resizable, in step with the screen, and drawn at a Retina screen's pixels on macOS.</summary>
    public static ConfigFlags WindowFlags(DesktopSystem system) =>
        ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (system == DesktopSystem.MacOS ? ConfigFlags.HighDpiWindow : 0);

    /// <summary>The window's size on a screen of this scale and size: the default one scaled, kept 16:9 and within the screen's share.</summary>
    public static (int Width, int Height) ScaledWindowSize(float scale, int screenWidth, int screenHeight)
    {
        float fit = MathF.Min(scale, MathF.Min(screenWidth * MaxScreenShare / DefaultWidth, screenHeight * MaxScreenShare / DefaultHeight));
        fit = MathF.Max(fit, 1f);
        return ((int)MathF.Round(DefaultWidth * fit), (int)MathF.Round(DefaultHeight * fit));
    }

    /// <summary>Said once when the window is made larger for a scaled screen.</summary>
    public static string ScaledWindowMessage(float scale, int width, int height) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The screen is scaled to {scale * 100:0} %: the window opens at {width}x{height} pixels, drawn at the screen's own pixels.");

    /// <summary>
    /// Puts the mascot on the window's title bar and task bar button. macOS windows have no icon of their own
    /// (the app bundle's icon is shown instead). A missing or broken icon file costs the icon, nothing else; one the
    /// content gate refuses (a link, a pipe, a device, one that cannot be read) refuses the start.
    /// </summary>
    private unsafe void SetIcon(Task<byte[]> icon)
    {
        if (_system == DesktopSystem.MacOS)
            return;
        byte[] pixels;
        // The icon is a checked picture like the art, and as the art it may not hold the window up.
        if (!((IAsyncResult)icon).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(2)))
        {
            _log.Warning("The window icon took too long to draw; the window goes without it.");
            return;
        }
        try
        {
            pixels = icon.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not SceneDataException)
        {
            _log.Warning($"The window icon could not be drawn: {e.Message}");
            return;
        }
        fixed (byte* data = pixels)
        {
            // raylib hands the pixels to the window system, which keeps its own copy.
            var image = new Image { Data = data, Width = GameIcon.WindowSize, Height = GameIcon.WindowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    private IPointerButtons? _buttons;
    private readonly ButtonEvent[] _buttonEvents = new ButtonEvent[32];
    private bool _pointerHeld;
    private bool _focused;
    private bool _backDown;

    private void RunFrames(IGameLoop loop, RaylibRenderer renderer, RaylibAudioDevice audio)
    {
        bool paused = false, reportRestored = false;
        _pointerHeld = false;
        _focused = Raylib.IsWindowFocused();
        FramesRun = 0;
        while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
        {
            FramesRun++;
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != paused)
            {
                paused = minimised;
                if (paused)
                    LetGo(loop);
                loop.SetPaused(paused);
                // What the sound system itself says, for whoever reads the game's output; on the way back, once a
                // frame has run (sounds that ended meanwhile start again in it).
                if (paused)
                    ReportSound(MinimisedMessage, audio);
                else
                    reportRestored = true;
            }
            if (paused)
            {
                // Clicks meanwhile (on the task bar, say) are not the game's.
                _buttons?.Read(_buttonEvents, Vector2.Zero);
                // Nothing is drawn, but EndDrawing is where raylib reads window events, so restoring is noticed.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }

            loop.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ReadKeys(loop);
            ReadPointer(loop);
            if (loop.QuitRequested)
                break;

            loop.Step(MathF.Min(Raylib.GetFrameTime(), MaxStep));
            if (reportRestored)
            {
                reportRestored = false;
                ReportSound(RestoredMessage, audio);
            }
            renderer.PresentedSinceLastCheck = false;
            loop.Render(renderer);
            if (!renderer.PresentedSinceLastCheck)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            if (QuitAfterFirstFrame)
            {
                _log.Info(FirstFrameMessage);
                break;
            }
        }
    }

    private void ReportSound(string message, RaylibAudioDevice audio) =>
        _log.Info($"{message} ({audio.ActiveVoices} voices held, {audio.PlayingVoices} playing)");

    /// <summary>
    /// The keys pressed since the last frame, read from raylib's queue of presses rather than from the keys'
    /// states: a quick tap is pressed and released between two frames, and the states alone never show it down.
    /// Each key counts once a frame, however often it was pressed in it.
    /// </summary>
    private void ReadKeys(IGameLoop loop)
    {
        bool back = false, sound = false, enter = false, fullScreen = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Escape:
                    back = true;
                    break;
                case KeyboardKey.M:
                    sound = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    enter = true;
                    // Alt+Enter is the full-screen key, not a press for the game.
                    if (!alt)
                        loop.KeyPressed(InputKey.Enter);
                    break;
                case KeyboardKey.Space:
                    loop.KeyPressed(InputKey.Space);
                    break;
                case KeyboardKey.Tab:
                    loop.KeyPressed(shift ? InputKey.ShiftTab : InputKey.Tab);
                    break;
                case KeyboardKey.Up:
                    loop.KeyPressed(InputKey.Up);
                    break;
                case KeyboardKey.Down:
                    loop.KeyPressed(InputKey.Down);
                    break;
                case KeyboardKey.Left:
                    loop.KeyPressed(InputKey.Left);
                    break;
                case KeyboardKey.Right:
                    loop.KeyPressed(InputKey.Right);
                    break;
                case KeyboardKey.F11:
                    fullScreen = true;
                    break;
            }
        }
        if (back)
        {
            loop.BackPressed();
            _backDown = true;
        }
        // A hold of the back key counts in the workshop; a tap between two frames is down and up in one.
        if (_backDown && !Raylib.IsKeyDown(KeyboardKey.Escape))
        {
            loop.BackReleased();
            _backDown = false;
        }
        if (sound)
            loop.ToggleSound();
        if (fullScreen || (alt && enter))
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// The left mouse button is the finger; while it is held the game hears a move every frame. The presses and
    /// releases come from the window system's own events where there is a source for them (every one, in order,
    /// however close together), otherwise from raylib's button state.
    /// </summary>
    private void ReadPointer(IGameLoop loop)
    {
        Vector2 position = Raylib.GetMousePosition();
        bool focused = Raylib.IsWindowFocused();
        bool lostFocus = _focused && !focused;
        _focused = focused;
        if (_buttons is not null)
            ReadButtonEvents(loop, position);
        else
            ReadButtonState(loop, position);
        if (lostFocus)
            LetGo(loop);
    }

    private void ReadButtonEvents(IGameLoop loop, Vector2 position)
    {
        int n = _buttons!.Read(_buttonEvents, Raylib.GetWindowPosition());
        bool pressedLast = false;
        for (int i = 0; i < n; i++)
        {
            var e = _buttonEvents[i];
            if (e.Down && !_pointerHeld && IsOverWindow(e.Position))
            {
                loop.PointerDown(e.Position);
                _pointerHeld = true;
                pressedLast = true;
            }
            else if (!e.Down && _pointerHeld)
            {
                loop.PointerUp(IsOverWindow(e.Position) ? e.Position : position);
                _pointerHeld = false;
                pressedLast = false;
            }
        }
        // Raylib's position may not have caught up with a press read this frame; the next frame moves.
        if (_pointerHeld && !pressedLast)
            loop.PointerMove(position);
    }

    private void ReadButtonState(IGameLoop loop, Vector2 position)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            loop.PointerDown(position);
            _pointerHeld = true;
        }
        else if (_pointerHeld && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            loop.PointerMove(position);
        }
        if (_pointerHeld && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            loop.PointerUp(position);
            _pointerHeld = false;
        }
    }

    /// <summary>Ends a held press where the pointer is (the game keeps it inside its scene).</summary>
    private void LetGo(IGameLoop loop)
    {
        if (_backDown)
        {
            loop.BackReleased();
            _backDown = false;
        }
        if (!_pointerHeld)
            return;
        loop.PointerUp(Raylib.GetMousePosition());
        _pointerHeld = false;
    }

    private static bool IsOverWindow(Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
}

/// <summary>The game's pictures, and the collections its first scene draws from (drawn ahead before the rest).</summary>
public sealed record StartingArt(ArtLibrary Art, IReadOnlyCollection<string> FirstCollections)
{
    /// <summary>
    /// Starts reading the content on worker threads: the pictures first (with the first scene's collections, for
    /// the window to draw ahead as soon as they are known), then the sounds and the scene files.
    /// </summary>
    /// <remarks>
    /// A content folder that is missing is refused here, saying what to do in the user's language (English when
    /// none is given); any other content fault faults the tasks.
    /// </remarks>
    public static (Task<StartingArt> Art, Task<Platform.SceneFiles.SceneCatalog> Scenes) Load(string contentRoot, Platform.SceneFiles.ComponentRegistry registry, Language? language = null)
    {
        if (!Directory.Exists(contentRoot))
            throw new Platform.Content.SceneDataException("content", 0, null, null, (language ?? Languages.English).Format(GameText.ContentFolderMissing, contentRoot));
        var art = Task.Run(() =>
        {
            // The icon and the font are content as the pictures are: checked before anything draws them.
            GameIcon.Check(contentRoot);
            RaylibRenderer.CheckFont(contentRoot);
            return ArtLibrary.Load(Path.Combine(contentRoot, "art"));
        });
        var starting = art.ContinueWith(a => new StartingArt(a.GetAwaiter().GetResult(), Platform.SceneFiles.SceneCatalog.CollectionsNamedIn(contentRoot, 0)), TaskScheduler.Default);
        var scenes = art.ContinueWith(a =>
        {
            var catalog = Platform.SceneFiles.SceneCatalog.Load(contentRoot, registry, a.GetAwaiter().GetResult());
            if (!catalog.Contains(0))
                throw new Platform.Content.SceneDataException("scenes", 0, null, null, "there is no scene 0 (a file named 0_<name>.yaml): the game starts on it");
            return catalog;
        }, TaskScheduler.Default);
        return (starting, scenes);
    }
}
