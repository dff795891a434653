using TinyGarage.Desktop;
using TinyGarage.Platform.Texts;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// A window that cannot be made ends the start with the game's one message about it. raylib itself goes on after
/// such a failure and sets up drawing without a graphics device, which killed the process with a segmentation
/// fault (exit code 139, no word to the player).
/// </summary>
[Collection(GameWindowCollection.Name)]
public class WindowFailureWindowTests
{
    [Fact]
    public void A_display_that_cannot_be_reached_ends_the_start_with_the_window_message_and_exit_code_2()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("An X display named in the environment is how a window is found on Linux.");
        RaylibSession.SkipWithoutDisplay();
        if (!File.Exists(GameProcess.GameDll))
            Assert.Skip($"The game is not built ({GameProcess.GameDll}).");
        var environment = GameProcess.NullSoundEnvironment;
        environment["DISPLAY"] = ":" + UnusedDisplayNumber();
        // Told in the user's language: a German desktop's.
        environment["LC_ALL"] = "";
        environment["LC_MESSAGES"] = "";
        environment["LANG"] = "de_DE.UTF-8";
        using var game = GameProcess.Start(environment);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game was still running:\n" + game.Output);

        Assert.True(game.ExitCode == DesktopHost.ExitNoDisplay, $"exit code {game.ExitCode}:\n{game.Output}");
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines, l => l == DesktopHost.WindowFailedMessageFor(DesktopSystem.Linux, Languages.Shipped.Find("de")));
        Assert.Contains("konnte sein Fenster nicht öffnen", game.Output);
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal) || l.StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>A display number no X server here listens on.</summary>
    private static int UnusedDisplayNumber()
    {
        for (int n = 917; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return n;
        }
    }
}
