using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Logging;

namespace TinyGarage.WindowTests;

public class DesktopHostTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_either_an_X_display_or_a_Wayland_one(string? display, string? wayland, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DesktopHost.HasDisplay(Environment));
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_with_two_before_touching_raylib()
    {
        var error = new StringWriter();
        var host = new DesktopHost(new Log(new CapturingLogSink()), error, _ => null);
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
