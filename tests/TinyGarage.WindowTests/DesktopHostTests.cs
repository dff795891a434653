/*
 * Checks how DesktopHost decides whether there is a display, what it tells the player when there
 * is none or the window fails, and what Run does then. The environment is passed in as a function
 * and the system as a value, so Linux, BSD, Windows and macOS cases run on any machine. The tests
 * of Run use an environment with no variables set, catch the message in a StringWriter and expect
 * exit code 2. Their game factory throws, since it must not be reached.
 */
using TinyGarage.Desktop;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Texts;

namespace TinyGarage.WindowTests;

public class DesktopHostTests
{
    /// <summary>
    /// On Linux and BSD DISPLAY alone settles the answer: a Wayland name without it gives false,
    /// and an empty value counts as none. Windows and macOS give true with no variable set.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, null, null, false)]
    [InlineData(DesktopSystem.Linux, "", "  ", false)]
    [InlineData(DesktopSystem.Linux, ":0", null, true)]
    [InlineData(DesktopSystem.Linux, null, "wayland-0", false)]
    [InlineData(DesktopSystem.Linux, ":1", "wayland-0", true)]
    [InlineData(DesktopSystem.FreeBsd, null, null, false)]
    [InlineData(DesktopSystem.FreeBsd, ":0", null, true)]
    [InlineData(DesktopSystem.Windows, null, null, true)]
    [InlineData(DesktopSystem.Windows, ":0", null, true)]
    [InlineData(DesktopSystem.MacOS, null, null, true)]
    public void On_Linux_and_BSD_a_display_is_an_X_one_or_XWayland_and_elsewhere_the_window_decides(DesktopSystem system, string? display, string? wayland, bool expected)
    {
        // Stands in for the process environment, so the variables of the machine running the tests
        // have no effect.
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DesktopHost.HasDisplay(system, Environment));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux)]
    [InlineData(DesktopSystem.FreeBsd)]
    [InlineData(DesktopSystem.MacOS)]
    [InlineData(DesktopSystem.Windows)]
    public void The_messages_are_one_line_each_and_advise_a_family_not_a_server(DesktopSystem system)
    {
        string noDisplay = DesktopHost.NoDisplayMessageFor(system), noWindow = DesktopHost.WindowFailedMessage;

        Assert.DoesNotContain("xvfb", noDisplay + noWindow, StringComparison.OrdinalIgnoreCase);
        // Joining the two messages lets one check cover both; a line break in either would fail
        // it.
        Assert.DoesNotContain('\n', noDisplay + noWindow);
        // What is missing, and what to do about it.
        Assert.Contains("OpenGL 3.3", noWindow);
        Assert.Contains("Update the graphics driver, or play on a desktop with graphics", noWindow);
        // The other systems have no X11 or XWayland to miss, so this wording is asked for just
        // where a display server is used.
        if (system.UsesDisplayServer())
            Assert.Contains("neither an X11 display nor XWayland", noDisplay);
    }

    [Fact]
    public void The_start_s_failures_are_told_in_every_language_with_the_names_of_things_as_they_are()
    {
        foreach (var language in Languages.Shipped.All)
        {
            string noDisplay = DesktopHost.NoDisplayMessageFor(DesktopSystem.Linux, language), noWindow = DesktopHost.WindowFailedMessageFor(language);

            Assert.Equal(language[GameText.NoDisplay], noDisplay);
            // BSD shares the Linux text, while Windows gets the NoDesktop one.
            Assert.Equal(noDisplay, DesktopHost.NoDisplayMessageFor(DesktopSystem.FreeBsd, language));
            Assert.Equal(language[GameText.NoDesktop], DesktopHost.NoDisplayMessageFor(DesktopSystem.Windows, language));
            Assert.Equal(language[GameText.NoWindow], noWindow);
            Assert.Contains("X11", noDisplay);
            Assert.Contains("XWayland", noDisplay);
            // A translation may join the name and number with a hyphen, so that form is turned
            // into the plain one before the check.
            Assert.Contains("OpenGL 3.3", noWindow.Replace("OpenGL-3.3", "OpenGL 3.3", StringComparison.Ordinal));
            Assert.DoesNotContain('\n', noDisplay + noWindow);
            // A translation left in English would equal the default message. English itself is
            // exempt, because there the two are the same.
            if (language.Tag != "en")
                Assert.NotEqual(DesktopHost.WindowFailedMessage, noWindow);
        }
    }

    [Fact]
    public void Without_a_display_on_BSD_it_says_so_in_the_user_s_language_and_exits_with_two()
    {
        var error = new StringWriter();
        var polish = Languages.Shipped.Find("pl")!;
        // The language is set on the host before Run, which takes it from there for the message.
        var host = new DesktopHost(new Log(new CapturingLogSink()), error, _ => null, DesktopSystem.FreeBsd) { Language = polish };

        int code = host.Run(ArtLibrary.Load("/nonexistent"), (_, _) => throw new InvalidOperationException("no game without a window"));

        Assert.Equal(2, code);
        Assert.StartsWith("TinyGarage nie może pokazać swojego okna: nie znalazł ani ekranu X11, ani XWayland", error.ToString().Trim());
    }

    [Fact]
    public void Without_a_display_on_BSD_it_says_so_without_xvfb_run_and_exits_with_two()
    {
        // No language is set here, so the text must equal the one NoDisplayMessageFor gives
        // without a language.
        var error = new StringWriter();
        var host = new DesktopHost(new Log(new CapturingLogSink()), error, _ => null, DesktopSystem.FreeBsd);

        int code = host.Run(ArtLibrary.Load("/nonexistent"), (_, _) => throw new InvalidOperationException("no game without a window"));

        Assert.Equal(2, code);
        Assert.Equal(DesktopHost.NoDisplayMessageFor(DesktopSystem.FreeBsd), error.ToString().Trim());
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_with_two_before_touching_raylib()
    {
        var error = new StringWriter();
        var host = new DesktopHost(new Log(new CapturingLogSink()), error, _ => null, DesktopSystem.Linux);
        // The flag is set before the throw, so the test notices a created game even if Run were to
        // catch the exception.
        bool created = false;

        int code = host.Run(ArtLibrary.Load("/nonexistent"), (_, _) =>
        {
            created = true;
            throw new InvalidOperationException("no game without a window");
        });

        Assert.Equal(2, code);
        Assert.False(created);
        // Single fails on no line as well as on two, so the message must be there and be the whole
        // output.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(DesktopHost.NoDisplayMessage, line);
        // A printed stack trace has lines beginning with this text; the player must not be shown
        // one.
        Assert.DoesNotContain("   at ", error.ToString());
    }
}
