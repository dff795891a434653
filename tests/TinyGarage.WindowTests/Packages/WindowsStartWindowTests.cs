using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;
using SkiaSharp;
using TinyGarage.Desktop;
using TinyGarage.Monkey;
using TinyGarage.Package;
using TinyGarage.WindowTests.Game;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// The Windows build started as a family starts it, under Wine: from Explorer (no console beside the game, the
/// log in a file named on the command line), on a computer without OpenGL 3.3 (the system's message box with the
/// game's words, read off the screen and closed, then exit code 2), and on a screen scaled to 150 %.
/// </summary>
[Collection(GameWindowCollection.Name)]
[Trait("Category", "Packages")]
public class WindowsStartWindowTests
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS");
    private static readonly PackagePlatform Windows = Platforms.Find("win-x64")!;

    [Fact]
    public void The_Windows_program_is_a_windowed_one_and_declares_itself_aware_of_each_monitor_s_DPI()
    {
        BuiltPackages.SkipUnlessPresent();
        using var zip = ZipFile.OpenRead(BuiltPackages.Zip(Windows));
        var entry = zip.GetEntry(BuiltPackages.ProgramFolder(Windows) + Windows.Executable);
        Assert.NotNull(entry);
        using var stream = entry.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var program = new PortableExecutable(bytes.ToArray());

        Assert.Equal(PortableExecutable.WindowsGui, program.Subsystem);
        string manifest = Assert.IsType<string>(program.Manifest);
        Assert.Matches(@"<dpiAwareness[^>]*>\s*PerMonitorV2", manifest);
        Assert.Matches(@"<dpiAware[^>]*>\s*true/pm\s*<", manifest);
    }

    [Fact]
    public void Started_the_way_Explorer_starts_it_the_game_opens_no_console_window_and_writes_its_log_to_the_file_named()
    {
        using var wine = WinePrefix.Boot();
        using var unpacked = BuiltPackages.Unpack(Windows);
        string folder = Path.Combine(unpacked.Path, Windows.FolderName), log = Path.Combine(folder, "game.log");
        // start makes a console program a console of its own, as Explorer does; /wait only keeps cmd until the end.
        using var game = GameProcess.Start(wine.Command(folder, "cmd", "/c", "start \"\" /wait TinyGarage.exe --log game.log"));

        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(90)), "no window appeared:\n" + game.Output);
        Thread.Sleep(4000);
        var windows = VisibleWindowClasses();
        Assert.Contains("tinygarage.exe", windows);
        Assert.DoesNotContain("conhost.exe", windows);
        Assert.All(windows, w => Assert.Equal("tinygarage.exe", w));

        game.Key("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Esc on the main menu should quit:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        string written = File.ReadAllText(log);
        Assert.Contains("[info] Secondary ads: initialised", written);
        Assert.DoesNotContain("[error]", written);
        // Nothing of the log reached the console cmd was started from: it went to the file.
        Assert.DoesNotContain("[info]", game.Output);
    }

    [Fact]
    public void Without_OpenGL_3_3_the_game_says_so_in_the_system_s_message_box_and_exits_with_2_after_it_is_closed()
    {
        using var wine = WinePrefix.Boot();
        using var unpacked = BuiltPackages.Unpack(Windows);
        string folder = Path.Combine(unpacked.Path, Windows.FolderName);
        var info = wine.Command(folder, "cmd", "/c", "set DISPLAY=&& TinyGarage.exe");
        OfferOnlyOpenGl21(info);
        info.Environment[StartNotice.NoDialogsVariable] = "0";
        using var game = GameProcess.Start(info);

        // The box is the only window: a window the game could not make never appeared.
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(90)), "no message box appeared:\n" + game.Output);
        Thread.Sleep(1500);
        Assert.False(game.HasExited, "the game ended without waiting for its box to be closed:\n" + game.Output);
        using (var box = game.Screenshot(Shot("windows-no-opengl-box.png")))
        {
            Assert.InRange(box.Width, 200, 900);
            Assert.InRange(box.Height, 60, 400);
            AssertSays(box, DesktopHost.WindowFailedMessage);
        }
        game.Key("Return");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "closing the box did not end the start:\n" + game.Output);
        Assert.Equal(DesktopHost.ExitNoDisplay, game.ExitCode);
        var lines = Lines(game.Output);
        Assert.Single(lines, l => l == DesktopHost.WindowFailedMessage);
        Assert.DoesNotContain(lines, l => l.Contains("Fatal error", StringComparison.Ordinal) || l.Contains("0xC0000005", StringComparison.Ordinal));

        // With the boxes turned off, as the other tests have them, the same line and code without waiting.
        var quiet = wine.Command(folder, "cmd", "/c", "set DISPLAY=&& TinyGarage.exe");
        OfferOnlyOpenGl21(quiet);
        using var unattended = GameProcess.Start(quiet);
        Assert.True(unattended.WaitForExit(TimeSpan.FromSeconds(90)), "the game waited:\n" + unattended.Output);
        Assert.Equal(DesktopHost.ExitNoDisplay, unattended.ExitCode);
        Assert.Single(Lines(unattended.Output), l => l == DesktopHost.WindowFailedMessage);
    }

    [Fact]
    public void On_a_screen_at_144_DPI_the_window_opens_larger_and_is_drawn_at_its_real_pixels()
    {
        using var wine = WinePrefix.Boot();
        Assert.Equal(0, wine.Run(TimeSpan.FromMinutes(1), "wine", "reg", "add", @"HKCU\Control Panel\Desktop", "/v", "LogPixels", "/t", "REG_DWORD", "/d", "144", "/f"));
        Assert.Equal(0, wine.Run(TimeSpan.FromMinutes(1), "wineserver", "-w"));
        using var unpacked = BuiltPackages.Unpack(Windows);
        string folder = Path.Combine(unpacked.Path, Windows.FolderName);
        using var game = GameProcess.Start(wine.Command(folder, "cmd", "/c", "set DISPLAY=&& TinyGarage.exe"));

        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(90)), "no window appeared:\n" + game.Output);
        Thread.Sleep(5000);
        // CI's screen is 1920x1080: 150 % of the window would not fit, nine tenths of the screen do.
        var (width, height) = DesktopHost.ScaledWindowSize(1.5f, 1920, 1080);
        Assert.Contains(DesktopHost.ScaledWindowMessage(1.5f, width, height), game.Output);
        var geometry = HelperTool.Run("xdotool", "search", "--onlyvisible", "--name", "^TinyGarage$", "getwindowgeometry").Text;
        Assert.Contains($"Geometry: {width}x{height}", geometry);
        using var shot = game.Screenshot(Shot("windows-144-dpi.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The picture is laid out for the window's real size: the banner's strip and the scene fill the frame the
        // game computes for it to the pixel, with black bars beside it; a picture drawn for 1280x720 and
        // stretched, or left in a corner, would not line up with it.
        var (fx, fy, fw, fh) = Platform.Rendering.ScreenView.Game(width, height).Frame;
        int left = (int)MathF.Round(fx), top = (int)MathF.Round(fy), right = (int)MathF.Round(fx + fw), bottom = (int)MathF.Round(fy + fh);
        Assert.True(ScreenshotFacts.LitShare(shot) > 0.8, "the window is mostly black:\n" + game.Output);
        foreach (var (x, y) in new[] { (left + 2, height / 2), (right - 3, height / 2), (width / 2, top + 2), (width / 2, bottom - 3) })
            Assert.True(Lit(shot.GetPixel(x, y)), $"the frame's edge at {x},{y} is not drawn");
        if (left >= 3)
        {
            Assert.False(Lit(shot.GetPixel(left - 3, height / 2)), "the picture spills over its frame on the left");
            Assert.False(Lit(shot.GetPixel(right + 2, height / 2)), "the picture spills over its frame on the right");
        }
        game.Key("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Esc on the main menu should quit:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>The box's words as read off the screen: nearly every word of the message (reading small print is not exact).</summary>
    private static void AssertSays(SKBitmap box, string message)
    {
        Assert.True(HelperTool.Run("which", "tesseract").Code == 0, "tesseract is not installed (.ci/run installs it)");
        using var folder = new TempFolder("tinygarage-box-");
        string shot = Path.Combine(folder.Path, "box.png"), large = Path.Combine(folder.Path, "large.png");
        using (var file = File.Create(shot))
            box.Encode(file, SKEncodedImageFormat.Png, 100);
        Assert.Equal(0, HelperTool.Run("convert", shot, "-resize", "300%", "-colorspace", "Gray", large).Code);
        var (code, read) = HelperTool.Run("tesseract", large, "-");
        Assert.True(code == 0, read);
        var seen = Words(read).ToHashSet();
        var words = Words(message).Where(w => w.Length >= 4).ToList();
        int found = words.Count(seen.Contains);
        Assert.True(found >= words.Count * 0.8, $"the box says \"{read.Trim()}\", {found} of {words.Count} words of the message");
        Assert.Contains("opengl", seen);
        Assert.Contains("3.3", Regex.Replace(read, @"\s+", " "));
    }

    private static IEnumerable<string> Words(string text) =>
        Regex.Matches(text.ToLowerInvariant(), @"[a-z0-9']+").Select(m => m.Value);

    private static string[] Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void OfferOnlyOpenGl21(ProcessStartInfo info)
    {
        info.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        info.Environment["MESA_GLSL_VERSION_OVERRIDE"] = "120";
    }

    /// <summary>The window classes of every window on the screen that has one (Wine's top-level windows do).</summary>
    private static List<string> VisibleWindowClasses()
    {
        var classes = new List<string>();
        foreach (string id in HelperTool.Run("xdotool", "search", "--onlyvisible", "--class", ".+").Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var match = Regex.Match(HelperTool.Run("xprop", "-id", id, "WM_CLASS").Text, "= \"([^\"]*)\"");
            if (match.Success)
                classes.Add(match.Groups[1].Value);
        }
        return classes;
    }

    private static bool Lit(SKColor c) => c.Red + c.Green + c.Blue > 60;

    private static string? Shot(string name) => ShotFolder is null ? null : Path.Combine(ShotFolder, name);

    /// <summary>A fresh Wine prefix for one test, its Windows programs and server ended when disposed.</summary>
    private sealed class WinePrefix : IDisposable
    {
        private readonly TempFolder _folder = new("tinygarage-wine-");
        private readonly Dictionary<string, string> _environment;

        private WinePrefix()
        {
            _environment = GameProcess.NullSoundEnvironment;
            _environment["WINEPREFIX"] = _folder.Path;
            _environment["WINEDEBUG"] = "-all";
            // .NET's write-xor-execute memory mapping does not work under Wine; real Windows needs no such setting.
            _environment["DOTNET_EnableWriteXorExecute"] = "0";
        }

        /// <summary>Skips where the packages or the tools are not here; otherwise a booted prefix.</summary>
        public static WinePrefix Boot()
        {
            if (!OperatingSystem.IsLinux())
                Assert.Skip("The Windows build is checked under Wine, on Linux.");
            BuiltPackages.SkipUnlessPresent();
            RaylibSession.SkipWithoutDisplay();
            if (!GameProcess.ToolsAvailable)
                Assert.Skip("xdotool and ImageMagick's import are needed to drive the game's window.");
            Assert.True(HelperTool.Run("which", "wine").Code == 0, "wine is not installed (.ci/run installs it)");
            var prefix = new WinePrefix();
            // Without the offer to install Wine's own .NET Framework and browser engine (the game brings its runtime).
            var boot = new Dictionary<string, string>(prefix._environment) { ["WINEDLLOVERRIDES"] = "mscoree=;mshtml=" };
            int code = Run(boot, TimeSpan.FromMinutes(3), "wineboot", "-i");
            if (code != 0)
            {
                prefix.Dispose();
                Assert.Fail($"wineboot failed with {code}");
            }
            return prefix;
        }

        /// <summary>A Windows command run in a folder of the unpacked game, in this prefix.</summary>
        public ProcessStartInfo Command(string folder, params string[] args)
        {
            var info = new ProcessStartInfo("wine") { WorkingDirectory = folder };
            foreach (string arg in args)
                info.ArgumentList.Add(arg);
            foreach (var (k, v) in _environment)
                info.Environment[k] = v;
            return info;
        }

        public int Run(TimeSpan timeout, string file, params string[] args) => Run(_environment, timeout, file, args);

        private static int Run(Dictionary<string, string> environment, TimeSpan timeout, string file, params string[] args)
        {
            var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string arg in args)
                info.ArgumentList.Add(arg);
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
            using var process = Process.Start(info)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                return 124;
            }
            return process.ExitCode;
        }

        public void Dispose()
        {
            Run(TimeSpan.FromSeconds(30), "wineserver", "-k");
            _folder.Dispose();
        }
    }
}
