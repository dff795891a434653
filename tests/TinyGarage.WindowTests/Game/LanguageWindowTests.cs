/*
 * Starts the built game as its own process under a chosen LANG, with or without a --language
 * argument, and drives its window with clicks and keys. The language in use is read from the
 * game's log. A menu screenshot then serves as the baseline that shows the grown-up check being
 * drawn. The answer is worked out from the log and clicked in figure by figure, and a script named
 * xdg-open records the address handed over. The steps depend on this order, and Escape comes last
 * because it ends the process.
 */
using System.Diagnostics;
using System.Globalization;
using TinyGarage.WindowTests.Packages;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The real game on a computer set to another language: the grown-up check in that language, passed with the
/// sum typed in figures, and the content read as on any other computer.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class LanguageWindowTests
{
    private static string? Shot(string name) =>
        Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir ? Path.Combine(dir, name) : null;

    /// <summary>
    /// The third row sets a German environment but passes --language el, so it holds only if the
    /// argument wins over LANG.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "de")]
    [InlineData("tr_TR.UTF-8", null, "tr")]
    [InlineData("de_DE.UTF-8", "el", "el")]
    public void The_game_on_a_computer_in_another_language_asks_the_grown_up_check_in_it_and_opens_on_the_right_answer(string lang, string? asked, string shown)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The language is read from the environment on Linux.");
            return;
        }
        GameProcess.SkipUnlessPlayable();
        using var opener = new TempFolder("tinygarage-opener-");
        string opened = Path.Combine(opener.Path, "opened.txt");
        // The browser is not started: this xdg-open only writes down the address it was given.
        string xdgOpen = Path.Combine(opener.Path, "xdg-open");
        // The shell script's printf reuses its format for each argument, so every argument lands
        // on a line of its own in opened.txt.
        File.WriteAllText(xdgOpen, $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{opened}'\n");
        // C# has no octal literals, so "755" is parsed in base 8 (493 in decimal). Without the
        // execute bits the script could not be run as a command.
        File.SetUnixFileMode(xdgOpen, (UnixFileMode)Convert.ToInt32("755", 8));

        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(GameProcess.GameDll)! };
        info.ArgumentList.Add(GameProcess.GameDll);
        if (asked is not null)
        {
            info.ArgumentList.Add("--language");
            info.ArgumentList.Add(asked);
        }
        // The test clock at real speed says how far the menu has played.
        foreach (var (k, v) in GameProcess.TestClockEnvironment(1))
            info.Environment[k] = v;
        // These variables come before LANG in the usual locale lookup, so values inherited from
        // the machine could hide the language under test.
        info.Environment["LC_ALL"] = "";
        info.Environment["LC_MESSAGES"] = "";
        info.Environment["LANGUAGE"] = "";
        info.Environment["LANG"] = lang;
        // The script's folder goes first, so a lookup by name finds it before any installed
        // xdg-open, while dotnet's other tools stay reachable.
        info.Environment["PATH"] = opener.Path + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        var (rate, keys) = GrownUpCheckKeys.MenuPlaces("https://example.com/");

        using var game = GameProcess.Start(info);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 3));
        using var menu = game.Screenshot(Shot($"language-{shown}-menu.png"));
        // The space after the code keeps a longer code that merely starts with the same letters
        // from matching.
        Assert.Contains($"Language: {shown} ", game.Output);
        Assert.True(ScreenshotFacts.LitShare(menu) > 0.9, "the menu is mostly black:\n" + game.Output);

        game.Click(rate.X, rate.Y);
        Assert.True(WaitFor(() => game.Output.Contains("Grown-up check: ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), "the grown-up check did not open:\n" + game.Output);
        // The check is drawn in the frame after the one that opened it: on a busy machine, a while later.
        double differs = 0;
        var drawn = Stopwatch.StartNew();
        while (differs <= 0.3 && drawn.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(200);
            using var gate = game.Screenshot(Shot($"language-{shown}-gate.png"));
            differs = ScreenshotFacts.Difference(menu, gate);
        }
        Assert.True(differs > 0.3, $"the grown-up check is not drawn: {differs:P0} of the picture differs from the menu after {drawn.Elapsed.TotalSeconds:0.0} s");

        // The answer is clicked from its leftmost figure on: 12 becomes '1', then '2', and '2' -
        // '0' gives index 2, so keys must be ordered by figure from 0.
        foreach (char figure in GrownUpCheckKeys.Answer(game.Output).ToString(CultureInfo.InvariantCulture))
        {
            var key = keys[figure - '0'];
            game.Click(key.X, key.Y);
            Thread.Sleep(250);
        }
        // The shell creates the file before printf fills it, so existence alone is not enough; the
        // text must already start with the address.
        Assert.True(WaitFor(() => File.Exists(opened) && File.ReadAllText(opened).StartsWith("https://", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            "the right answer opened nothing:\n" + game.Output);

        game.Key("Escape");
        Assert.True(WaitFor(() => game.HasExited, TimeSpan.FromSeconds(10)), "Esc on the main menu should quit:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("[error]", game.Output);
        Assert.DoesNotContain("[warning]", game.Output);
    }

    /// <summary>
    /// The condition is tested before the clock, so it is tried at least once, and once more after
    /// the last sleep even if the time has run out meanwhile.
    /// </summary>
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
}
