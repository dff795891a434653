using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Texts;

namespace TinyGarage.WindowTests;

public class DesktopHostTests
{
    [Theory]
    [InlineData(DesktopSystem.Linux, null, null, false)]
    [InlineData(DesktopSystem.Linux, "", "  ", false)]
    [InlineData(DesktopSystem.Linux, ":0", null, true)]
    [InlineData(DesktopSystem.Linux, null, "wayland-0", true)]
    [InlineData(DesktopSystem.FreeBsd, null, null, false)]
    [InlineData(DesktopSystem.FreeBsd, ":0", null, true)]
    [InlineData(DesktopSystem.Windows, null, null, true)]
    [InlineData(DesktopSystem.Windows, ":0", null, true)]
    [InlineData(DesktopSystem.MacOS, null, null, true)]
    public void On_Linux_and_BSD_a_display_is_an_X_or_a_Wayland_one_and_elsewhere_the_window_decides(DesktopSystem system, string? display, string? wayland, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DesktopHost.HasDisplay(system, Environment));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, true)]
    [InlineData(DesktopSystem.FreeBsd, false)]
    [InlineData(DesktopSystem.MacOS, false)]
    [InlineData(DesktopSystem.Windows, false)]
    public void Only_Linux_is_told_about_xvfb_run(DesktopSystem system, bool named)
    {
        string noDisplay = DesktopHost.NoDisplayMessageFor(system), noWindow = DesktopHost.WindowFailedMessageFor(system);

        Assert.Equal(named, noDisplay.Contains("xvfb-run", StringComparison.Ordinal));
        Assert.Equal(named, noWindow.Contains("xvfb-run", StringComparison.Ordinal));
        Assert.StartsWith("TinyGarage needs a graphical display", noDisplay);
        Assert.StartsWith("TinyGarage could not open its window (no usable OpenGL 3.3 display).", noWindow);
        Assert.DoesNotContain('\n', noDisplay + noWindow);
    }

    [Fact]
    public void The_start_s_failures_are_told_in_every_language_with_the_commands_as_they_are_typed()
    {
        foreach (var language in Languages.Shipped.All)
        {
            string noDisplay = DesktopHost.NoDisplayMessageFor(DesktopSystem.Linux, language);
            string noWindow = DesktopHost.WindowFailedMessageFor(DesktopSystem.Windows, language);

            Assert.StartsWith(language[GameText.NoDisplay] + " ", noDisplay);
            Assert.Contains(DesktopHost.VirtualDisplayCommand + " ", noDisplay);
            Assert.Contains(DesktopHost.VirtualDisplaySourceCommand, noDisplay);
            Assert.Equal(language[GameText.NoWindow] + " " + language[GameText.UpdateGraphicsDriver], noWindow);
            if (language.Tag != "en")
                Assert.NotEqual(DesktopHost.NoDisplayMessageFor(DesktopSystem.Linux), noDisplay);
        }
        Assert.Equal(
            "TinyGarage needs a graphical display (none found). On a server, run it under a virtual display: xvfb-run -a ./TinyGarage in the unpacked game's folder, or xvfb-run -a dotnet run --project src/TinyGarage in its source",
            DesktopHost.NoDisplayMessageFor(DesktopSystem.Linux));
    }

    [Fact]
    public void Without_a_display_on_BSD_it_says_so_in_the_user_s_language_and_exits_with_two()
    {
        var error = new StringWriter();
        var polish = Languages.Shipped.Find("pl")!;
        var host = new DesktopHost(new Log(new CapturingLogSink()), error, _ => null, DesktopSystem.FreeBsd) { Language = polish };

        int code = host.Run(ArtLibrary.Load("/nonexistent"), (_, _) => throw new InvalidOperationException("no game without a window"));

        Assert.Equal(2, code);
        Assert.Equal("TinyGarage potrzebuje ekranu graficznego (nie znaleziono żadnego). Uruchom go z sesji pulpitu.", error.ToString().Trim());
    }

    [Fact]
    public void Without_a_display_on_BSD_it_says_so_without_xvfb_run_and_exits_with_two()
    {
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
        bool created = false;

        int code = host.Run(ArtLibrary.Load("/nonexistent"), (_, _) =>
        {
            created = true;
            throw new InvalidOperationException("no game without a window");
        });

        Assert.Equal(2, code);
        Assert.False(created);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run -a dotnet run --project src/TinyGarage", line);
        Assert.DoesNotContain("   at ", error.ToString());
    }
}
