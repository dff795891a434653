using System.Diagnostics;
using System.Numerics;
using System.Text;
using SkiaSharp;
using TinyGarage.Monkey;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The real game as a separate process on the test's display, driven like a player would: real mouse events
/// through xdotool and screenshots through ImageMagick's import.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private string? _window;

    private GameProcess(Process process) => _process = process;

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the game has exited and its output is read to the end; false on time-out.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            return false;
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    public static bool ToolsAvailable => Which("xdotool") && Which("import");

    /// <summary>Reports the calling test as skipped where the built game cannot be started and driven here.</summary>
    public static void SkipUnlessPlayable()
    {
        Support.RaylibSession.SkipWithoutDisplay();
        if (!ToolsAvailable)
            Assert.Skip("xdotool and ImageMagick's import are needed to drive the game's window.");
        if (!File.Exists(GameDll))
            Assert.Skip($"The game is not built ({GameDll}).");
    }

    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
        }
    }

    /// <summary>The built game (the same configuration as these tests).</summary>
    public static string GameDll
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(RepositoryRoot, "src", "TinyGarage", "bin", config, "net10.0", "TinyGarage.dll");
        }
    }

    /// <summary>Points ALSA at a device that plays nothing, so the real sound path runs without a sound card.</summary>
    public static Dictionary<string, string> NullSoundEnvironment => new()
    {
        ["ALSA_CONFIG_PATH"] = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 } path && File.Exists(path)
            ? path
            : Path.Combine(RepositoryRoot, ".ci", "asound-null.conf"),
    };

    /// <summary>
    /// No sound, and the game's clock run <paramref name="scale"/> times faster (1: real speed), saying where it is
    /// (see src/TinyGarage/TestClock.cs; a Debug build of the game only).
    /// </summary>
    public static Dictionary<string, string> TestClockEnvironment(int scale)
    {
        var environment = NullSoundEnvironment;
        environment[TestClockScaleVariable] = scale.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return environment;
    }

    // The test clock's words, as src/TinyGarage/TestClock.cs says them.
    private const string TestClockScaleVariable = "TINYGARAGE_TEST_TIME_SCALE";
    private const string TestClockWords = "Test clock: ";
    private const string TestClockPrefix = "[info] " + TestClockWords;

    /// <summary>Where the output is now: a later wait can look only at what comes after it.</summary>
    public int Mark => Output.Length;

    /// <summary>Waits until a whole line of the game's output (without its "[info] ") has come after the mark.</summary>
    public void WaitForLine(string line, int from = 0, double timeoutSeconds = 60)
    {
        var sw = Stopwatch.StartNew();
        while (!HasLine(line, from))
        {
            if (_process.HasExited)
                Assert.Fail($"the game quit waiting for \"{line}\":\n{Tail()}");
            if (sw.Elapsed.TotalSeconds > timeoutSeconds)
                Assert.Fail($"no \"{line}\" within {timeoutSeconds} s:\n{Tail()}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Whether a whole line of the game's output (without its "[info] ") has come after the mark.</summary>
    public bool HasLine(string line, int from = 0)
    {
        string text = Output;
        string whole = "[info] " + line + Environment.NewLine;
        return from < text.Length && text.IndexOf(whole, from, StringComparison.Ordinal) >= 0;
    }

    /// <summary>Waits until the scene that plays now has played the given game seconds more (to the next quarter).</summary>
    public void WaitGameSeconds(double seconds) => WaitForLine(GameSecondsLater(seconds), timeoutSeconds: 30 + seconds * 2);

    /// <summary>The line the test clock says once the scene that plays now has played the given game seconds more.</summary>
    public string GameSecondsLater(double seconds)
    {
        var (scene, now) = SceneTime();
        double target = Math.Ceiling((now + seconds) * 4 - 1e-6) / 4;
        return TestClockLine($"scene {scene} at {target.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>The line the test clock says at that game time of a scene.</summary>
    public static string SceneTimeLine(int scene, double seconds) =>
        TestClockLine($"scene {scene} at {seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>Waits for the scene with that build index to start, after the mark.</summary>
    public void WaitForScene(int scene, int from) => WaitForLine(TestClockLine($"scene {scene} starts"), from);

    /// <summary>Waits until the full-screen ad shown after the mark can be closed, and closes it.</summary>
    public void CloseFullScreenAd(int from, Action? beforeClosing = null)
    {
        WaitForLine(TestClockLine("ad can close"), from);
        beforeClosing?.Invoke();
        int mark = Mark;
        Click(5.14f, 2.65f);
        WaitForLine(TestClockLine("ad gone"), mark);
    }

    private static string TestClockLine(string what) => TestClockWords + what;

    // The scene playing now and its game time, from the test clock's latest word. The clock speaks after the
    // frame's step, so a line the step logged can be read before the clock's first word: that is waited for.
    private (int Scene, double Seconds) SceneTime()
    {
        var waited = Stopwatch.StartNew();
        string text = Output;
        while (!text.Contains(TestClockPrefix + "scene ", StringComparison.Ordinal) && !_process.HasExited && waited.Elapsed.TotalSeconds < 30)
        {
            Thread.Sleep(20);
            text = Output;
        }
        int scene = -1;
        double seconds = 0;
        int at = text.LastIndexOf(TestClockPrefix + "scene ", StringComparison.Ordinal);
        if (at >= 0)
        {
            var words = text[(at + TestClockPrefix.Length)..].Split('\n')[0].Trim().Split(' ');
            scene = int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
            if (words[2] == "at")
                seconds = double.Parse(words[3], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (scene < 0)
            Assert.Fail("the game says nothing of its clock: is it a Debug build started with the test clock?\n" + Tail());
        return (scene, seconds);
    }

    private string Tail() => string.Join('\n', Output.Split('\n').TakeLast(30));

    public static GameProcess Start(IDictionary<string, string>? environment = null) => Start(environment, []);

    /// <summary>The built game with arguments on its command line.</summary>
    public static GameProcess Start(IDictionary<string, string>? environment, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(GameDll)!,
        };
        info.ArgumentList.Add(GameDll);
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
        }
        return Start(info);
    }

    /// <summary>
    /// Any start of the game (a packaged build, or one under Wine), its output collected. A start that fails
    /// says so without its box (nobody would close it) unless the environment given asks for the box.
    /// </summary>
    public static GameProcess Start(ProcessStartInfo info)
    {
        info.Environment.TryAdd(TinyGarage.Desktop.StartNotice.NoDialogsVariable, "1");
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var process = new Process { StartInfo = info };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    /// <summary>Waits until the game's window is mapped; returns false on time-out or exit.</summary>
    public bool WaitForWindow(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout && !_process.HasExited)
        {
            var (code, text) = Run("xdotool", "search", "--onlyvisible", "--name", "^TinyGarage$");
            if (code == 0 && text.Trim().Length > 0)
            {
                _window = text.Trim().Split('\n')[0].Trim();
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>The window's size in pixels, as last asked of the window system (1280x720 until then).</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

    /// <summary>Window pixel of a world point: the game's view (the scene below the banner's strip) in the window's size.</summary>
    public Vector2 PixelOf(float x, float y) =>
        TinyGarage.Platform.Rendering.ScreenView.Game(WindowSize.Width, WindowSize.Height).WorldToScreen(new Vector2(x, y));

    /// <summary>Resizes and moves the game's window (there is no window manager on the test display).</summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        Run("xdotool", "windowsize", Window, width.ToString(), height.ToString());
        Run("xdotool", "windowmove", Window, x.ToString(), y.ToString());
        WindowSize = (width, height);
        WindowOrigin = (x, y);
    }

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) WindowOrigin { get; private set; }

    /// <summary>A click with no hold at all: press and release in one xdotool command, as a touchpad's tap.</summary>
    public void InstantClick(float worldX, float worldY)
    {
        MoveMouse(worldX, worldY);
        Thread.Sleep(60);
        Run("xdotool", "click", "1");
    }

    /// <summary>Moves the mouse to a point of the screen (it may be outside the window).</summary>
    public static void MoveMouseOnScreen(int x, int y) => Run("xdotool", "mousemove", x.ToString(), y.ToString());

    public void Click(float worldX, float worldY)
    {
        MouseDown(worldX, worldY);
        Thread.Sleep(120);
        MouseUp();
    }

    public void MouseDown(float worldX, float worldY)
    {
        MoveMouse(worldX, worldY);
        Thread.Sleep(60);
        Run("xdotool", "mousedown", "1");
    }

    public void MoveMouse(float worldX, float worldY)
    {
        var p = PixelOf(worldX, worldY);
        Run("xdotool", "mousemove", "--window", Window, ((int)p.X).ToString(), ((int)p.Y).ToString());
    }

    public void MouseUp() => Run("xdotool", "mouseup", "1");

    /// <summary>Presses and releases a key on the focused window, held long enough for a frame to see it.</summary>
    public void Key(string key)
    {
        Run("xdotool", "windowfocus", Window);
        Run("xdotool", "keydown", key);
        Thread.Sleep(150);
        Run("xdotool", "keyup", key);
    }

    /// <summary>Sets the size of the game's window, as a window manager would.</summary>
    public void Resize(int width, int height) =>
        Run("xdotool", "windowsize", Window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Asks the window system to minimise the window, as its title bar's button does.</summary>
    public void Minimise() => Run("xdotool", "windowminimize", Window);

    /// <summary>Brings a minimised window back.</summary>
    public void Restore() => Run("xdotool", "windowmap", Window);

    /// <summary>The memory the game's process holds resident now.</summary>
    public long ResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    /// <summary>A screenshot of the game's window.</summary>
    public SKBitmap Screenshot(string? keepAs = null)
    {
        string file = keepAs ?? Path.Combine(Path.GetTempPath(), $"tinygarage-{Guid.NewGuid():N}.png");
        try
        {
            var (code, text) = Run("import", "-window", Window, file);
            if (code != 0)
                throw new InvalidOperationException("import failed: " + text);
            return SKBitmap.Decode(file) ?? throw new InvalidOperationException("screenshot unreadable");
        }
        finally
        {
            if (keepAs is null && File.Exists(file))
                File.Delete(file);
        }
    }

    /// <summary>One property of the game's window as xprop prints it (e.g. its icon, _NET_WM_ICON).</summary>
    public string WindowProperty(string name) => Run("xprop", "-id", Window, name).Text;

    private string Window => _window ?? throw new InvalidOperationException("the window has not appeared");

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private static bool Which(string tool) => Run("which", tool).Code == 0;

    private static (int Code, string Text) Run(string file, params string[] args) => HelperTool.Run(file, args);
}
