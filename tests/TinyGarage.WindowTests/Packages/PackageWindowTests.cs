using System.Diagnostics;
using System.Globalization;
using TinyGarage.Desktop;
using TinyGarage.Monkey;
using TinyGarage.Package;
using TinyGarage.WindowTests.Game;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// The packages as a family starts them: the Linux one from another folder, the Windows one under Wine as on a
/// Windows PC (no DISPLAY variable for the game to see). Wine's window needs room: CI gives these tests a
/// 1920x1080 screen.
/// </summary>
[Collection(GameWindowCollection.Name)]
[Trait("Category", "Packages")]
public class PackageWindowTests
{
    private const string StorePage = "https://example.com/tinygarage/app";
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS");

    [Fact]
    public void The_Linux_package_started_from_another_folder_draws_the_menu_with_its_own_font_and_quits_on_Esc()
    {
        SkipUnlessPackagesCanRun();
        var platform = Platforms.Find("linux-x64")!;
        using var unpacked = BuiltPackages.Unpack(platform);
        using var elsewhere = new TempFolder("tinygarage-elsewhere-");
        var info = new ProcessStartInfo(Path.Combine(unpacked.Path, platform.FolderName, platform.Executable)) { WorkingDirectory = elsewhere.Path };
        foreach (var (k, v) in GameProcess.NullSoundEnvironment)
            info.Environment[k] = v;

        using var game = GameProcess.Start(info);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        Thread.Sleep(4000);
        using var menu = game.Screenshot(Shot("linux-package-menu.png"));
        Assert.True(ScreenshotFacts.LitShare(menu) > 0.9, "the menu is mostly black");
        Assert.True(ScreenshotFacts.DistinctColours(menu) > 40, "the menu is nearly one colour");
        // The mascot's head on the title bar and task bar: the window icon, 64 pixels square.
        Assert.Contains($"Icon ({GameIcon.WindowSize} x {GameIcon.WindowSize})", game.WindowProperty("_NET_WM_ICON"));
        // The menu entry's StartupWMClass is the window's class, so the menu and task bar match them up.
        Assert.Contains($"\"{LinuxFiles.WindowClass}\", \"{LinuxFiles.WindowClass}\"", game.WindowProperty("WM_CLASS"));

        game.Key("Escape");
        Assert.True(WaitFor(() => game.HasExited, TimeSpan.FromSeconds(10)), "Esc on the main menu should quit:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("[warning]", game.Output);
        Assert.DoesNotContain("[error]", game.Output);
    }

    [Fact]
    public void The_Windows_build_under_Wine_draws_the_menu_opens_a_link_through_the_Windows_shell_after_the_grown_up_check_plays_quits_and_runs_silently_without_sound()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The Windows build is checked under Wine, on Linux.");
            return;
        }
        SkipUnlessPackagesCanRun();
        Assert.True(HelperTool.Run("which", "wine").Code == 0, "wine is not installed (.ci/run installs it)");
        var platform = Platforms.Find("win-x64")!;
        using var unpacked = BuiltPackages.Unpack(platform);
        using var prefix = new TempFolder("tinygarage-wine-");
        using var opener = new TempFolder("tinygarage-opener-");
        string opened = Path.Combine(opener.Path, "opened.txt");
        // Wine's shell hands web addresses on to xdg-open on the Linux side; this one only writes down what it got.
        string xdgOpen = Path.Combine(opener.Path, "xdg-open");
        File.WriteAllText(xdgOpen, $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{opened}'\n");
        File.SetUnixFileMode(xdgOpen, (UnixFileMode)Convert.ToInt32("755", 8));
        var environment = WineEnvironment(prefix.Path, opener.Path);
        var (rate, keys) = GrownUpCheckKeys.MenuPlaces(StorePage);

        try
        {
            // A fresh prefix, without the offer to install Wine's own .NET Framework and browser engine into it
            // (the game brings its own runtime; it needs Wine's mscoree at run time, so only wineboot goes without).
            var boot = RunWine(new(environment) { ["WINEDLLOVERRIDES"] = "mscoree=;mshtml=" }, unpacked.Path, TimeSpan.FromMinutes(3), "wineboot", "-i");
            Assert.True(boot == 0, $"wineboot failed with {boot}");

            var info = new ProcessStartInfo("wine") { WorkingDirectory = Path.Combine(unpacked.Path, platform.FolderName) };
            // As on a Windows PC: the game sees no DISPLAY variable, while Wine itself still reaches the X server.
            foreach (string arg in new[] { "cmd", "/c", "set DISPLAY=&& TinyGarage.exe" })
                info.ArgumentList.Add(arg);
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
            using var game = GameProcess.Start(info);
            Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(90)), "no window appeared:\n" + game.Output);
            Thread.Sleep(6000);
            using var menu = game.Screenshot(Shot("windows-menu.png"));
            Assert.DoesNotContain("Internal CLR error", game.Output);
            Assert.True(ScreenshotFacts.LitShare(menu) > 0.9, "the menu is mostly black:\n" + game.Output);
            Assert.True(ScreenshotFacts.DistinctColours(menu) > 40, "the menu is nearly one colour");

            // Rate asks a grown-up first: the sum shown is read from the game's output and answered on the keypad.
            game.Click(rate.X, rate.Y);
            Assert.True(WaitFor(() => game.Output.Contains("Grown-up check: ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), "the grown-up check did not open:\n" + game.Output);
            Thread.Sleep(800);
            game.Screenshot(Shot("windows-gate.png")).Dispose();
            foreach (char figure in GrownUpCheckKeys.Answer(game.Output).ToString(CultureInfo.InvariantCulture))
            {
                var key = keys[figure - '0'];
                game.Click(key.X, key.Y);
                Thread.Sleep(250);
            }
            bool opening = WaitFor(() => game.Output.Contains($"Opening {StorePage} with the Windows shell", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
            Assert.True(opening, "no right answer opened the store page:\n" + game.Output);
            Assert.True(WaitFor(() => File.Exists(opened) && File.ReadAllText(opened).Contains(StorePage, StringComparison.Ordinal), TimeSpan.FromSeconds(20)),
                "the Windows shell did not pass the address on to the browser");
            Assert.False(game.HasExited, "the game quit after opening the link:\n" + game.Output);

            // Play, held the way a small finger holds it; the car selection opens with an ad, closable within 5 s.
            game.MouseDown(0.3f, -0.55f);
            Thread.Sleep(400);
            game.MouseUp();
            Thread.Sleep(6500);
            game.Click(5.14f, 2.65f);
            Thread.Sleep(2000);
            using var selection = game.Screenshot(Shot("windows-selection.png"));
            Assert.True(ScreenshotFacts.Difference(menu, selection) > 0.3, "the picture did not change after Play:\n" + game.Output);

            game.Key("Escape");
            Thread.Sleep(2500);
            Assert.False(game.HasExited, "Esc in the car selection should go back to the menu, not quit");

            // A click with no hold at all, as a laptop's touchpad taps: the window's own button messages see it.
            using var menuAgain = game.Screenshot();
            game.InstantClick(0.3f, -0.55f);
            Thread.Sleep(6500);
            game.InstantClick(5.14f, 2.65f);
            Thread.Sleep(2000);
            using var tapped = game.Screenshot(Shot("windows-instant-click.png"));
            Assert.True(ScreenshotFacts.Difference(menuAgain, tapped) > 0.3, "an instant click on Play did not lead on under Windows:\n" + game.Output);
            game.Key("Escape");
            Thread.Sleep(2500);
            Assert.False(game.HasExited, "Esc in the car selection should go back to the menu, not quit");
            game.Key("Escape");
            Assert.True(WaitFor(() => game.HasExited, TimeSpan.FromSeconds(20)), "Esc on the main menu should quit:\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
            Assert.DoesNotContain("[error]", game.Output);
            Assert.DoesNotContain("Unhandled exception", game.Output);

            // Without a sound device (an ALSA configuration with none, so Windows sees none either), one line.
            var silentInfo = new ProcessStartInfo("wine") { WorkingDirectory = info.WorkingDirectory };
            foreach (string arg in info.ArgumentList)
                silentInfo.ArgumentList.Add(arg);
            foreach (var (k, v) in environment)
                silentInfo.Environment[k] = v;
            silentInfo.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
            using var silent = GameProcess.Start(silentInfo);
            Assert.True(silent.WaitForWindow(TimeSpan.FromSeconds(90)), "no window appeared:\n" + silent.Output);
            Thread.Sleep(3000);
            silent.Key("Escape");
            Assert.True(WaitFor(() => silent.HasExited, TimeSpan.FromSeconds(20)), "Esc on the main menu should quit:\n" + silent.Output);
            Thread.Sleep(300);
            var lines = silent.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Single(lines, l => l.Contains(DesktopHost.NoSoundMessage, StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("WARNING", StringComparison.Ordinal) || l.Contains("[warning]", StringComparison.Ordinal));
        }
        finally
        {
            // Ends whatever is left of this prefix's Windows programs, and Wine's server for it.
            RunWine(environment, unpacked.Path, TimeSpan.FromSeconds(30), "wineserver", "-k");
        }
    }

    private static Dictionary<string, string> WineEnvironment(string prefix, string openerFolder)
    {
        var environment = GameProcess.NullSoundEnvironment;
        environment["WINEPREFIX"] = prefix;
        environment["WINEDEBUG"] = "-all";
        // .NET's write-xor-execute memory mapping does not work under Wine; real Windows needs no such setting.
        environment["DOTNET_EnableWriteXorExecute"] = "0";
        environment["PATH"] = openerFolder + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        return environment;
    }

    private static int RunWine(Dictionary<string, string> environment, string folder, TimeSpan timeout, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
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

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout)
                return false;
            Thread.Sleep(100);
        }
        return true;
    }

    private static string? Shot(string name) => ShotFolder is null ? null : Path.Combine(ShotFolder, name);

    private static void SkipUnlessPackagesCanRun()
    {
        BuiltPackages.SkipUnlessPresent();
        RaylibSession.SkipWithoutDisplay();
        if (!GameProcess.ToolsAvailable)
            Assert.Skip("xdotool and ImageMagick's import are needed to drive the game's window.");
    }
}
