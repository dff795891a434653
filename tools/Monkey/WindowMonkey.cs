using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;

namespace TinyGarage.Monkey;

/// <summary>
/// The monkey in the real window: the built game started as a player starts it, and real mouse and key
/// events sent to its window with xdotool (taps, drags, long presses, the back key), biased toward the places
/// where the game's buttons, cars, tools and the ads' close button are. It fails when the game dies, prints an
/// unexpected error line or an unhandled exception, or its picture stops changing for a long while. Esc on
/// the main menu quits the game, which is how the game should answer it, so then the game is started again.
/// The events follow from the run; the game's own timing under them varies from run to run.
/// </summary>
public sealed class WindowMonkey
{
    /// <summary>
    /// A picture unchanged this long means the game hangs: every scene moves, and a full-screen ad that waits
    /// for its close button to be hit is hit long before this by chance.
    /// </summary>
    public static readonly TimeSpan FrozenAfter = TimeSpan.FromSeconds(90);

    // Places worth tapping (world units): Play, the fire truck, the four cars, Next and Back, the repair's tools
    // and trays, the finale's buttons, an ad's close button and the parental gate's answers.
    private static readonly Vector2[] HotSpots =
    [
        new(0.3f, -0.55f), new(4.2f, -1.9f), new(-2.53f, -1.98f), new(2.5f, -1.98f), new(-2.5f, 0.8f), new(2.5f, 0.8f),
        new(4.23f, 1.36f), new(5.05f, 1.75f), new(-5.2f, 2.3f), new(5.05f, 0.6f), new(5.05f, -1.45f), new(3.92f, 1.39f),
        new(4.08f, -0.27f), new(-4.12f, 1.13f), new(-3.45f, 1.37f), new(-2.95f, 1.98f), new(0f, 0f), new(5.14f, 2.65f),
        new(-1.5f, -1.2f), new(0f, -1.2f), new(1.5f, -1.2f), new(-0.8f, -1.2f),
    ];

    private readonly string _gameDll;
    private readonly int _run;
    private readonly TimeSpan _length;
    private readonly TextWriter _log;
    private readonly List<string> _output = new();
    private Process? _game;
    private string _window = "";

    public WindowMonkey(string gameDll, int run, TimeSpan length, TextWriter log)
    {
        _gameDll = gameDll;
        _run = run;
        _length = length;
        _log = log;
    }

    public int Events { get; private set; }

    public int Restarts { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>The built game next to this tool in the repository (the same configuration), if there is one.</summary>
    public static string DefaultGameDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")))
            dir = dir.Parent;
        string config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        return dir is null ? "TinyGarage.dll" : Path.Combine(dir.FullName, "src", "TinyGarage", "bin", config, "net10.0", "TinyGarage.dll");
    }

    /// <summary>What is missing for a run here (a display, xdotool, the built game), or null.</summary>
    public string? MissingPrerequisite()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            return "the window monkey needs a display; run it under one: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet tools/Monkey/bin/Release/net10.0/Monkey.dll window";
        if (Run("xdotool", "version").Code != 0)
            return "the window monkey needs xdotool (apt-get install xdotool)";
        if (!File.Exists(_gameDll))
            return $"the game is not built at {_gameDll} (dotnet build -c Release src/TinyGarage)";
        return null;
    }

    public void Play()
    {
        var random = new Random(_run);
        var clock = Stopwatch.StartNew();
        Start();
        var lastPicture = (Hash: "", Since: Stopwatch.StartNew());
        bool lastWasBack = false;
        while (Failure is null && clock.Elapsed < _length)
        {
            if (_game!.HasExited)
            {
                if (_game.ExitCode == 0 && lastWasBack)
                {
                    // Back on the main menu leaves the game, as it should: start it again.
                    Restarts++;
                    Start();
                    lastPicture = ("", Stopwatch.StartNew());
                    continue;
                }
                Failure = $"the game exited with code {_game.ExitCode} after event {Events}";
                break;
            }
            lastWasBack = Act(random);
            Events++;
            CheckOutput();
            if (Events % 25 == 0)
            {
                string hash = PictureHash();
                if (hash.Length > 0 && hash == lastPicture.Hash && lastPicture.Since.Elapsed > FrozenAfter)
                    Failure = $"the picture has not changed for {lastPicture.Since.Elapsed.TotalSeconds:0} s (event {Events})";
                else if (hash != lastPicture.Hash)
                    lastPicture = (hash, Stopwatch.StartNew());
            }
        }
        Stop();
        CheckOutput();
    }

    public string Summary() =>
        $"window monkey: run {_run}, {Events} events in {_length.TotalSeconds:0} s, {Restarts} restarts after Esc on the menu, " +
        (Failure is null ? "ok" : "FAILED: " + Failure);

    /// <summary>The game's console output so far (its log lines).</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
                return _output.ToArray();
        }
    }

    // One random event; returns whether it was the back key.
    private bool Act(Random random)
    {
        double roll = random.NextDouble();
        var at = random.NextDouble() < 0.6 ? Near(HotSpots[random.Next(HotSpots.Length)], random, 0.25f) : Anywhere(random);
        if (roll < 0.45)
        {
            Down(at);
            Thread.Sleep(60 + random.Next(120));
            Mouse("mouseup", "1");
        }
        else if (roll < 0.75)
        {
            // A drag toward another place, in small steps.
            var to = random.NextDouble() < 0.5 ? Near(HotSpots[random.Next(HotSpots.Length)], random, 0.3f) : Anywhere(random);
            Down(at);
            int steps = 4 + random.Next(12);
            for (int i = 1; i <= steps; i++)
            {
                Move(Vector2.Lerp(at, to, i / (float)steps) + new Vector2((float)(random.NextDouble() - 0.5) * 0.2f, (float)(random.NextDouble() - 0.5) * 0.2f));
                Thread.Sleep(30 + random.Next(50));
            }
            Mouse("mouseup", "1");
        }
        else if (roll < 0.85)
        {
            // A long press, or a rub on the spot.
            Down(at);
            int wiggles = random.Next(30);
            for (int i = 0; i < wiggles; i++)
            {
                Move(at + new Vector2(MathF.Sin(i * 0.9f) * 0.3f, MathF.Cos(i * 1.3f) * 0.2f));
                Thread.Sleep(40);
            }
            Thread.Sleep(random.Next(800));
            Mouse("mouseup", "1");
        }
        else if (roll < 0.9)
        {
            Key("Escape");
            Thread.Sleep(300);
            return true;
        }
        else
        {
            Thread.Sleep(200 + random.Next(1500));
        }
        return false;
    }

    private static Vector2 Near(Vector2 p, Random random, float spread) =>
        p + new Vector2((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread);

    private static Vector2 Anywhere(Random random) =>
        new((float)(random.NextDouble() * 11.2 - 5.6), (float)(random.NextDouble() * 6.2 - 3.1));

    private void Start()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(_gameDll)!,
        };
        info.ArgumentList.Add(_gameDll);
        var game = new Process { StartInfo = info };
        game.OutputDataReceived += (_, e) => Note(e.Data);
        game.ErrorDataReceived += (_, e) => Note(e.Data);
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        _game?.Dispose();
        _game = game;
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            var (code, text) = Run("xdotool", "search", "--onlyvisible", "--name", "^TinyGarage$");
            if (code == 0 && text.Trim().Length > 0)
            {
                _window = text.Trim().Split('\n')[0].Trim();
                Thread.Sleep(1000);
                return;
            }
            Thread.Sleep(200);
        }
        Failure = "the game's window did not appear";
    }

    private void Stop()
    {
        if (_game is null)
            return;
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit(5000);
        }
        _game.WaitForExit();
    }

    private void Note(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.Add(line);
    }

    private int _checkedLines;

    private void CheckOutput()
    {
        string[] lines;
        lock (_output)
            lines = _output.Skip(_checkedLines).ToArray();
        _checkedLines += lines.Length;
        foreach (var line in lines)
        {
            bool error = line.Contains("[error]", StringComparison.Ordinal) && !ExpectedErrors.IsExpected(line);
            if (error || line.Contains("Unhandled exception", StringComparison.Ordinal))
            {
                Failure ??= $"after event {Events}: {line}";
                _log.WriteLine(line);
            }
        }
    }

    private void Down(Vector2 world)
    {
        Move(world);
        Thread.Sleep(40);
        Mouse("mousedown", "1");
    }

    private void Move(Vector2 world)
    {
        // The game's view in its 1280x720 window: the scene below the banner's strip.
        var p = TinyGarage.Platform.Rendering.ScreenView.Game(1280, 720).WorldToScreen(world);
        var x = Math.Clamp(p.X, 1, 1279);
        var y = Math.Clamp(p.Y, 1, 719);
        Mouse("mousemove", "--window", _window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
    }

    private static void Mouse(params string[] args) => Run("xdotool", args);

    private void Key(string key)
    {
        Run("xdotool", "windowfocus", _window);
        Run("xdotool", "keydown", key);
        Thread.Sleep(120);
        Run("xdotool", "keyup", key);
    }

    /// <summary>A digest of the window's picture, or "" when it cannot be taken.</summary>
    private string PictureHash()
    {
        string file = Path.Combine(Path.GetTempPath(), $"tinygarage-monkey-{Environment.ProcessId}.rgb");
        try
        {
            if (Run("import", "-window", _window, "-depth", "8", "rgb:" + file).Code != 0 || !File.Exists(file))
                return "";
            return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static (int Code, string Text) Run(string file, params string[] args) => HelperTool.Run(file, args);
}
