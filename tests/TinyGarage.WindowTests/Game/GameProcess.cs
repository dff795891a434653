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

    public int ExitCode => _process.ExitCode;

    public static bool ToolsAvailable => Which("xdotool") && Which("import");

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

    public static GameProcess Start(IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(GameDll)!,
        };
        info.ArgumentList.Add(GameDll);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
        }
        return Start(info);
    }

    /// <summary>Any start of the game (a packaged build, or one under Wine), its output collected.</summary>
    public static GameProcess Start(ProcessStartInfo info)
    {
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

    /// <summary>Window pixel of a world point at the default 1280x720 size.</summary>
    public static Vector2 PixelOf(float x, float y) => new(640 + 112.5f * x, 360 - 112.5f * y);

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
