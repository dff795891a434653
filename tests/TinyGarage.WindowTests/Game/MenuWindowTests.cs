/*
 * Runs the game as a separate process and judges it from outside, by its window, log, exit and
 * screenshots. One test walks from the menu to the car selection and back out with mouse and keys.
 * The other two start the game with a changed environment, one without a sound device and one
 * asking it to quit after its first frame. The log grows while the game runs, so each test waits
 * for a line, a scene or the exit before it judges what was written.
 */
namespace TinyGarage.WindowTests.Game;

/// <summary>The real program in a real window: it opens on the menu, and the mouse plays it.</summary>
[Collection(GameWindowCollection.Name)]
public class MenuWindowTests
{
    /// <summary>The short smoke test at real speed: real mouse, real keys, the game's own clock.</summary>
    [Fact]
    public void TheGameOpensOnTheMenuAndPlayLeadsToTheCarSelection()
    {
        GameProcess.SkipUnlessPlayable();
        using var game = GameProcess.Start(GameProcess.TestClockEnvironment(1));
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 3));
        using var menu = game.Screenshot(Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir ? Path.Combine(dir, "menu.png") : null);
        Assert.True(ScreenshotFacts.LitShare(menu) > 0.9, "the menu is mostly black");
        // A window filled with one bright colour would pass the lit share, so the number of
        // colours is checked too.
        Assert.True(ScreenshotFacts.DistinctColours(menu) > 40, "the menu is nearly one colour");

        // Taken before the click, so that a scene line written right after it cannot fall ahead of
        // the mark and be missed by the wait.
        int mark = game.Mark;
        game.Click(0.3f, -0.55f);
        // The car selection opens with a full-screen ad, closable within 5 s.
        game.WaitForScene(1, mark);
        game.CloseFullScreenAd(mark);
        game.WaitGameSeconds(1);
        using var selection = game.Screenshot(Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir2 ? Path.Combine(dir2, "selection.png") : null);
        double changed = ScreenshotFacts.Difference(menu, selection);
        Assert.True(changed > 0.3, $"the picture did not change after Play ({changed:P0} of it changed; TINYGARAGE_SHOTS keeps menu.png and selection.png)");
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        Assert.DoesNotContain("[error]", game.Output);

        // Esc is the back key: from the selection to the menu, and from the menu out of the game.
        mark = game.Mark;
        // The log already holds the menu's scene line from the start of the run; the renewed mark
        // makes the wait look for a second one.
        game.Key("Escape");
        game.WaitForScene(0, mark);
        Assert.False(game.HasExited, "Esc in the car selection should go back to the menu, not quit");
        game.Key("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "Esc on the main menu should quit:\n" + game.Output);
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_nothing_more_about_sound_up_to_its_exit()
    {
        GameProcess.SkipUnlessPlayable();
        // An ALSA configuration without a single device: a machine with no sound card.
        var environment = GameProcess.TestClockEnvironment(1);
        environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var game = GameProcess.Start(environment);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        // Half a second of menu is enough here, as no picture is judged, only the log.
        game.WaitForLine(GameProcess.SceneTimeLine(0, 0.5));
        game.Key("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "Esc on the main menu should quit:\n" + game.Output);

        // Split only after the exit, so lines written while shutting down are judged as well.
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Fails on no such line as well as on two.
        Assert.Single(lines, l => l.Contains(TinyGarage.Desktop.DesktopHost.NoSoundMessage, StringComparison.Ordinal));
        // The search covers every line, the game's own message included, so that message must not
        // contain these upper-case words. The match is case-sensitive.
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("WARNING", StringComparison.Ordinal));
    }

    [Fact]
    public void Asked_to_the_game_shows_its_first_frame_says_so_and_quits_cleanly()
    {
        GameProcess.SkipUnlessPlayable();
        var environment = GameProcess.NullSoundEnvironment;
        environment[TinyGarage.Desktop.DesktopHost.QuitAfterFirstFrameVariable] = "1";
        using var game = GameProcess.Start(environment);
        // Only the exit is waited for, not the window, which may be gone again before a check
        // could see it.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not quit after its first frame:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The end of the line is compared because the log may put a prefix before the message; the
        // trimming above keeps trailing white space from spoiling the match.
        Assert.Single(lines, l => l.EndsWith(TinyGarage.Desktop.DesktopHost.FirstFrameMessage, StringComparison.Ordinal));
        Assert.DoesNotContain("[error]", game.Output);
    }
}
