using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Monkey;
using TinyGarage.Platform.Logging;
using TinyGarage.WindowTests.Game;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>The window system's own button events: a click with no hold at all is a press and a release.</summary>
[Collection(GameWindowCollection.Name)]
public class PointerButtonsWindowTests
{
    [Fact]
    public void A_click_without_a_hold_is_read_as_a_press_and_a_release_at_the_pointer()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("The X window system's button source is read on Linux only.");
        RaylibSession.SkipWithoutDisplay();
        if (!GameProcess.ToolsAvailable)
            Assert.Skip("xdotool is needed to click the window.");
        var log = new CapturingLogSink();
        using var buttons = PointerButtons.Open(new Log(log));
        Assert.True(buttons is not null, "no button source: " + string.Join("; ", log.Lines.Select(l => l.Message)));

        HelperTool.Run("xdotool", "mousemove", "300", "200", "click", "3", "click", "1");
        var events = new ButtonEvent[8];
        int n = 0;
        var until = DateTime.UtcNow.AddSeconds(3);
        while (n < 2 && DateTime.UtcNow < until)
        {
            n += buttons.Read(events.AsSpan(n), new Vector2(100, 50));
            Thread.Sleep(20);
        }

        // The right button is not the finger; the left one's press and release come in order, window-relative.
        Assert.Equal(2, n);
        Assert.Equal(new ButtonEvent(true, new Vector2(200, 150)), events[0]);
        Assert.Equal(new ButtonEvent(false, new Vector2(200, 150)), events[1]);
    }
}
