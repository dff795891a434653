/*
 * Runs DesktopHost with a real window and checks what its loop hands to a game and how it ends.
 * Each test hands the host run to the shared session's WithoutWindow. Where a game is built, it is
 * a ScriptedGame, which records the sizes, steps, pointer events and back key it receives and
 * raises QuitRequested to end the loop. The two input tests go through RunWithInput, which has
 * xdotool send real mouse and key events from inside a frame. The records are checked after the
 * host has returned.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TinyGarage.Desktop;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using TinyGarage.WindowTests.Support;
using Color = TinyGarage.Platform.Color;

namespace TinyGarage.WindowTests;

/// <summary>The host's own window and frame loop, driven by a scripted game.</summary>
[Collection(RaylibCollection.Name)]
public class DesktopHostWindowTests
{
    private readonly RaylibSession _session;
    private readonly ITestOutputHelper _output;

    public DesktopHostWindowTests(RaylibSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    [Fact]
    public void Runs_frames_of_at_most_a_tenth_of_a_second_until_the_game_quits_then_closes_the_window()
    {
        RaylibSession.SkipWithoutDisplay();
        var sink = new CapturingLogSink();
        // Step index 2, the third call, sleeps 250 ms after receiving its own delta, so the long
        // frame time shows up in the fourth call, Steps[3].
        var game = new ScriptedGame(quitAfterRenders: 8, stallOnStep: 2);
        bool? soundAvailable = null;
        IHostServices? services = null;

        int code = _session.WithoutWindow(() =>
        {
            int result = new DesktopHost(new Log(sink)).Run(ArtLibrary.Load("/nonexistent"), (a, s) =>
            {
                soundAvailable = a.IsAvailable;
                services = s;
                Assert.True(Raylib.IsWindowReady(), "the game is built once the window is open");
                return game;
            });
            // Asked before the callback returns, so the answer concerns the host's window and
            // nothing the session does afterwards.
            Assert.False(Raylib.IsWindowReady(), "the host closes its window");
            return result;
        });

        Assert.Equal(0, code);
        Assert.Equal(8, game.Renders);
        Assert.IsType<RaylibRenderer>(game.Renderer);
        Assert.IsType<DesktopHostServices>(services);
        Assert.All(game.Sizes, s => Assert.Equal((1280, 720), s));
        // Eight renders must come with at least seven steps, which leaves room for one frame drawn
        // without a step, and the size must be reported at least as often as the game is stepped.
        Assert.True(game.Sizes.Count >= game.Steps.Count && game.Steps.Count >= 7);
        Assert.All(game.Steps, dt => Assert.InRange(dt, 0f, DesktopHost.MaxStep));
        // The frame after a 250 ms stall is cut to the longest step instead of jumping a quarter second.
        Assert.Equal(DesktopHost.MaxStep, game.Steps[3], 3);
        // The no-sound message is expected exactly once when the audio given to the game is
        // unavailable, and not at all when it is available, so the test holds on machines with and
        // without a sound device.
        Assert.Equal(soundAvailable == true ? 0 : 1, sink.Count(DesktopHost.NoSoundMessage));
    }

    [Fact]
    public void Content_that_fails_to_load_while_the_window_opens_closes_it_and_reaches_the_caller()
    {
        RaylibSession.SkipWithoutDisplay();
        bool built = false;
        Func<StartingArt> load = () =>
        {
            // The delay keeps the task unfinished while the host starts, so the failure arrives
            // during the run instead of being there beforehand.
            Thread.Sleep(100);
            throw new SceneDataException("art/menu/logo.svg", 1, null, null, "not an SVG");
        };
        var broken = Task.Run(load);

        var thrown = _session.WithoutWindow(() =>
        {
            // Record.Exception holds the failure so that the window check below still runs; the
            // exception is then returned through WithoutWindow.
            var e = Record.Exception(() => new DesktopHost(new Log(new CapturingLogSink())).Run(broken, (a, s) =>
            {
                built = true;
                return new ScriptedGame(quitAfterRenders: 1, stallOnStep: -1);
            }));
            Assert.False(Raylib.IsWindowReady(), "the window is closed again");
            return e;
        });

        // IsType accepts the exact type only, so the loader's exception must arrive as itself and
        // not wrapped in an AggregateException from the task.
        Assert.IsType<SceneDataException>(thrown);
        Assert.False(built, "no game is built without its content");
    }

    [Fact]
    public void The_mouse_is_the_finger_and_Esc_is_the_back_key()
    {
        RaylibSession.SkipWithoutDisplay();
        if (!CommandExists("xdotool"))
            Assert.Skip("xdotool is not installed: the input check is not run.");
        // Window-relative (200, 150) to (260, 170), held for a few frames, then Esc.
        // Every press is held for some frames, as a person would: raylib sees a key only when a frame sees it down.
        var (game, code, said) = RunWithInput((x, y) =>
            $"mousemove {x} {y} sleep 0.2 mousedown 1 sleep 0.3 mousemove {x + 60} {y + 20} sleep 0.3 mouseup 1 sleep 0.2 keydown Escape sleep 0.15 keyup Escape");

        _output.WriteLine(string.Join("\n", game.Events));
        Assert.True(code == 0, said);
        Assert.True(game.BackPressed, $"Esc reached the game as the back key ({said})");
        // 600 renders is the game's fallback end, so a lower count shows that Esc ended the run.
        Assert.True(game.Renders < 600, "the game quit on the back key instead of running out of frames");
        var downs = game.Events.FindAll(e => e.Kind == "down");
        var down = Assert.Single(downs);
        var up = Assert.Single(game.Events, e => e.Kind == "up");
        var moves = game.Events.FindAll(e => e.Kind == "move");
        // The script keeps the button down for about 0.6 s but moves the pointer just once in that
        // time, so five moves can only come from reports repeated frame after frame.
        Assert.True(moves.Count >= 5, $"moves every frame while held, got {moves.Count}");
        Assert.True(game.Events.IndexOf(down) < game.Events.IndexOf(moves[0]) && game.Events.IndexOf(moves[^1]) < game.Events.IndexOf(up));
        // Two pixels of slack absorb the rounding of the window position to whole screen pixels.
        Assert.True(Vector2.Distance(down.At, new Vector2(200, 150)) < 2, $"down at {down.At}");
        Assert.True(Vector2.Distance(up.At, new Vector2(260, 170)) < 2, $"up at {up.At}");
    }

    [Fact]
    public void A_tap_of_Esc_quicker_than_a_frame_still_reaches_the_game()
    {
        RaylibSession.SkipWithoutDisplay();
        if (!CommandExists("xdotool"))
            Assert.Skip("xdotool is not installed: the input check is not run.");
        // Pressed and released 2 ms apart, well inside one frame, with the pointer over the window.
        var (game, code, _) = RunWithInput((x, y) => $"mousemove {x} {y} sleep 0.3 key --delay 2 Escape");

        Assert.Equal(0, code);
        Assert.True(game.BackPressed, $"the quick Esc reached the game as the back key ({game.Renders} frames drawn)");
        Assert.True(game.Renders < 600, "the game quit on the back key instead of running out of frames");
    }

    /// <summary>
    /// Runs the host's own window with a game that quits on the back key; at its fifth frame xdotool plays the
    /// script made from the screen pixel of window-relative (200, 150) (xdotool works in screen pixels).
    /// </summary>
    private (ScriptedGame Game, int Code, string Said) RunWithInput(Func<int, int, string> script)
    {
        var game = new ScriptedGame(quitAfterRenders: 600, stallOnStep: -1) { QuitOnBack = true };
        game.OnFrame = frame =>
        {
            // The number passed in is Renders before it is raised, so 5 is the sixth render;
            // testing for equality starts the script once.
            if (frame != 5)
                return;
            var at = Raylib.GetWindowPosition();
            // Dispose lets go of the process handle without ending xdotool. Waiting for it here
            // would block Render, and the loop has to keep running to see the input.
            Process.Start("xdotool", script((int)at.X + 200, (int)at.Y + 150))!.Dispose();
        };

        var error = new StringWriter();
        var log = new CapturingLogSink();
        int code = _session.WithoutWindow(() =>
            new DesktopHost(new Log(log), error, Environment.GetEnvironmentVariable, DesktopSystems.Current).Run(ArtLibrary.Load("/nonexistent"), (_, _) => game));

        // Should the run end early, what the host said tells whether its window failed to open or closed at once.
        string said = $"{game.Renders} frames drawn; the host returned {code}, said '{error.ToString().Trim()}' and logged '{string.Join(" | ", log.Lines.Select(l => l.Message))}'";
        return (game, code, said);
    }

    private static bool CommandExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));

    /// <summary>
    /// Quits after the given number of renders, or earlier on the back key if QuitOnBack is set.
    /// </summary>
    private sealed class ScriptedGame(int quitAfterRenders, int stallOnStep) : IGameLoop
    {
        public List<(int, int)> Sizes { get; } = new();

        public List<float> Steps { get; } = new();

        public List<(string Kind, Vector2 At)> Events { get; } = new();

        public int Renders { get; private set; }

        public IRenderer? Renderer { get; private set; }

        public bool BackPressed { get; private set; }

        public bool QuitOnBack { get; init; }

        public Action<int>? OnFrame { get; set; }

        public bool QuitRequested { get; private set; }

        public void SetWindowSize(int width, int height) => Sizes.Add((width, height));

        public void PointerDown(Vector2 screen) => Events.Add(("down", screen));

        public void PointerMove(Vector2 screen) => Events.Add(("move", screen));

        public void PointerUp(Vector2 screen) => Events.Add(("up", screen));

        /// <summary>
        /// Implemented explicitly because the recording property already has the name BackPressed.
        /// </summary>
        void IGameLoop.BackPressed()
        {
            BackPressed = true;
            if (QuitOnBack)
                QuitRequested = true;
        }

        public void SetPaused(bool paused)
        {
        }

        public void Step(float deltaSeconds)
        {
            // Steps.Count is the zero-based index of the current call, as its delta is added only
            // below; -1 therefore never stalls.
            if (Steps.Count == stallOnStep)
                Thread.Sleep(250);
            Steps.Add(deltaSeconds);
        }

        public void Render(IRenderer renderer)
        {
            Renderer = renderer;
            renderer.BeginFrame(new ScreenView(1280, 720, Vector2.Zero), Color.Black);
            renderer.EndFrame();
            OnFrame?.Invoke(Renders);
            // Counted after OnFrame, so with quitAfterRenders 8 the eighth render sets
            // QuitRequested and Renders ends at 8.
            if (++Renders >= quitAfterRenders)
                QuitRequested = true;
        }
    }
}
