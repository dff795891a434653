/*
 * Starts the Windows package under Wine with a German locale and reads from the game's log which
 * language it chose. The order matters: the locale is compiled first, then a fresh Wine prefix is
 * set up under it, and only then does the game run. All the Wine calls share one environment,
 * whose WINEPREFIX ties them to the same temporary prefix. The game quits by itself after its
 * first frame, so no key presses are needed.
 */
using System.Diagnostics;
using TinyGarage.Desktop;
using TinyGarage.Package;
using TinyGarage.WindowTests.Game;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// The Windows build asks Windows itself for the user's display languages: under Wine set to German (Wine takes
/// its users' languages from the Linux locale), the game speaks German.
/// </summary>
[Collection(GameWindowCollection.Name)]
[Trait("Category", "Packages")]
public class WindowsLanguageWineTests
{
    [Fact]
    public void The_Windows_build_under_a_German_Wine_reads_German_from_Windows_own_language_list()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The Windows build is checked under Wine, on Linux.");
            return;
        }
        BuiltPackages.SkipUnlessPresent();
        RaylibSession.SkipWithoutDisplay();
        Assert.True(Run("which", "wine") == 0, "wine is not installed (.ci/run installs it)");
        // Wine needs the Linux locale itself; it is made here, for this test's processes only.
        if (!File.Exists("/usr/share/i18n/locales/de_DE"))
        {
            Assert.Skip("The locale sources are not installed (.ci/run installs the locales package).");
            return;
        }
        using var locales = new TempFolder("tinygarage-locales-");
        // The compiled locale's folder name has to equal LANG below, and LOCPATH has to name its
        // parent, or the C library does not find it.
        Assert.True(Run("localedef", "-i", "de_DE", "-f", "UTF-8", Path.Combine(locales.Path, "de_DE.UTF-8")) == 0, "localedef could not make de_DE.UTF-8");
        var platform = Platforms.Find("win-x64")!;
        using var unpacked = BuiltPackages.Unpack(platform);
        using var prefix = new TempFolder("tinygarage-wine-");
        var environment = GameProcess.NullSoundEnvironment;
        environment["WINEPREFIX"] = prefix.Path;
        environment["WINEDEBUG"] = "-all";
        environment["DOTNET_EnableWriteXorExecute"] = "0";
        environment["LOCPATH"] = locales.Path;
        // LC_ALL and LC_MESSAGES outrank LANG, so values inherited from the machine running the
        // test would otherwise decide the language.
        environment["LC_ALL"] = "";
        environment["LC_MESSAGES"] = "";
        environment["LANG"] = "de_DE.UTF-8";
        environment[DesktopHost.QuitAfterFirstFrameVariable] = "1";

        try
        {
            // The overrides go into a copy, so the game's own start below does not get them.
            Assert.True(Run("wine", ["wineboot", "-i"], new(environment) { ["WINEDLLOVERRIDES"] = "mscoree=;mshtml=" }, TimeSpan.FromMinutes(3)) == 0, "wineboot failed");
            var info = new ProcessStartInfo("wine") { WorkingDirectory = Path.Combine(unpacked.Path, platform.FolderName) };
            // The Windows program is a windowed one: its log is read from the file it is told to write.
            foreach (string arg in new[] { "cmd", "/c", "set DISPLAY=&& TinyGarage.exe --log game.log" })
                info.ArgumentList.Add(arg);
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
            using var game = GameProcess.Start(info);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit after its first frame:\n" + game.Output);
            // The game was given a bare file name, which lands in its working folder. It is read
            // only after the exit, when the log is complete.
            string log = Path.Combine(info.WorkingDirectory, "game.log");
            Assert.True(File.Exists(log), "the game wrote no log:\n" + game.Output);
            string written = File.ReadAllText(log);
            Assert.Contains("Language: de (wanted: de-DE", written);
            Assert.Contains(DesktopHost.FirstFrameMessage, written);
        }
        finally
        {
            // Runs after a failed assertion too, and before the prefix folder is disposed. It
            // needs the same environment, as WINEPREFIX selects the server to stop; its exit code
            // is ignored.
            Run("wineserver", ["-k"], environment, TimeSpan.FromSeconds(30));
        }
    }

    private static int Run(string file, params string[] args) => Run(file, args, null, TimeSpan.FromSeconds(60));

    /// <summary>
    /// Returns the exit code, or 124 after killing a process that ran out of time, so a caller
    /// comparing with 0 sees a timeout as a failure.
    /// </summary>
    private static int Run(string file, string[] args, Dictionary<string, string>? environment, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        foreach (var (k, v) in environment ?? [])
            info.Environment[k] = v;
        using var process = Process.Start(info)!;
        // Both pipes are drained while waiting, because a child that fills one would block and
        // never exit.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return 124;
        }
        return process.ExitCode;
    }
}
