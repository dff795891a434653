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
        Assert.Single(lines, l => l == DesktopHost.WindowFailedMessageFor(Languages.Shipped.Find("de")));
        Assert.Contains("konnte sein Fenster nicht öffnen", game.Output);
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal) || l.StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_graphics_driver_without_OpenGL_3_3_ends_the_start_with_the_window_message_and_exit_code_2()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("Mesa's version override is how a driver without OpenGL 3.3 is had on Linux.");
        RaylibSession.SkipWithoutDisplay();
        if (!File.Exists(GameProcess.GameDll))
            Assert.Skip($"The game is not built ({GameProcess.GameDll}).");
        var environment = GameProcess.NullSoundEnvironment;
        // What old or virtual graphics give: GLFW's context of 3.3 is refused, and raylib asked the window it did
        // not have where it was (a segmentation fault, exit code 139).
        environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        environment["MESA_GLSL_VERSION_OVERRIDE"] = "120";
        using var game = GameProcess.Start(environment);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game was still running:\n" + game.Output);

        Assert.True(game.ExitCode == DesktopHost.ExitNoDisplay, $"exit code {game.ExitCode}:\n{game.Output}");
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines, l => l == DesktopHost.WindowFailedMessage);
    }

    [Fact]
    public void On_Linux_the_message_is_shown_in_the_desktop_s_dialog_too_and_the_start_ends_once_it_is_closed()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("zenity is a Linux desktop's dialog.");
            return;
        }
        if (!File.Exists(GameProcess.GameDll))
            Assert.Skip($"The game is not built ({GameProcess.GameDll}).");
        using var tools = new Packages.TempFolder("tinygarage-dialog-");
        // A zenity that writes down what it was asked to show, and is closed a moment later.
        string asked = Path.Combine(tools.Path, "asked.txt"), closed = Path.Combine(tools.Path, "closed");
        string zenity = Path.Combine(tools.Path, "zenity");
        File.WriteAllText(zenity, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{asked}'\nsleep 1\ntouch '{closed}'\n");
        File.SetUnixFileMode(zenity, (UnixFileMode)Convert.ToInt32("755", 8));
        var environment = GameProcess.NullSoundEnvironment;
        environment["DISPLAY"] = ":" + UnusedDisplayNumber();
        environment["PATH"] = tools.Path + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        environment[StartNotice.NoDialogsVariable] = "0";
        using var game = GameProcess.Start(environment);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game was still running:\n" + game.Output);

        Assert.Equal(DesktopHost.ExitNoDisplay, game.ExitCode);
        Assert.True(File.Exists(closed), "the game ended before its dialog was closed");
        Assert.Equal(["--error", "--title", "TinyGarage", "--no-markup", "--width", "480", "--text", DesktopHost.WindowFailedMessage], File.ReadAllLines(asked));
        Assert.Contains(DesktopHost.WindowFailedMessage, game.Output);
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
