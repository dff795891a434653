using Raylib_cs;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>
/// The arithmetic between a window's points and its framebuffer's pixels: 1 to 1 on Linux and Windows, 2 to 1 on a
/// Retina screen, where raylib counts the window in points and draws into twice the pixels each way.
/// </summary>
public class RenderScaleTests
{
    [Theory]
    [InlineData(1280, 1280, 1f)]
    [InlineData(2560, 1280, 2f)]
    [InlineData(1920, 1280, 1.5f)]
    [InlineData(0, 1280, 1f)] // a window minimised to nothing
    [InlineData(2560, 0, 1f)]
    public void The_scale_is_the_framebuffers_pixels_per_point_and_1_where_there_are_none(int renderWidth, int screenWidth, float expected)
    {
        Assert.Equal(expected, RaylibRenderer.RenderScaleOf(renderWidth, screenWidth));
    }

    public static TheoryData<string, (int, int, int, int), float, int, (int, int, int, int)> Viewports => new()
    {
        // Viewport in points (left, top, width, height), pixels per point, framebuffer height: GL's (left, bottom, width, height).
        { "the whole window, 1 to 1", (0, 0, 1280, 720), 1f, 720, (0, 0, 1280, 720) },
        { "bars left and right, 1 to 1", (160, 0, 1280, 720), 1f, 720, (160, 0, 1280, 720) },
        { "bars above and below, 1 to 1", (0, 90, 1280, 720), 1f, 900, (0, 90, 1280, 720) },
        { "the banner's strip above, 1 to 1", (0, 60, 1280, 660), 1f, 720, (0, 0, 1280, 660) },
        { "the whole window on a Retina screen", (0, 0, 1280, 720), 2f, 1440, (0, 0, 2560, 1440) },
        { "bars left and right on a Retina screen", (160, 0, 1280, 720), 2f, 1440, (320, 0, 2560, 1440) },
        { "bars above and below on a Retina screen", (0, 45, 1280, 720), 2f, 1620, (0, 90, 2560, 1440) },
        { "the banner's strip above on a Retina screen", (0, 60, 1280, 660), 2f, 1440, (0, 0, 2560, 1320) },
        { "a screen at 150 %", (100, 10, 1000, 562), 1.5f, 900, (150, 42, 1500, 843) },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void The_3D_viewport_is_set_in_the_framebuffers_pixels_from_its_bottom_edge(string name, (int, int, int, int) points, float scale, int renderHeight, (int, int, int, int) expected)
    {
        Assert.True(expected == RaylibDrawList3D.FramebufferViewport(points, scale, renderHeight), $"{name}: {RaylibDrawList3D.FramebufferViewport(points, scale, renderHeight)}");
    }

    [Theory]
    [InlineData(DesktopSystem.MacOS, true)]
    [InlineData(DesktopSystem.Windows, false)]
    [InlineData(DesktopSystem.Linux, false)]
    [InlineData(DesktopSystem.FreeBsd, false)]
    public void Only_macOS_asks_raylib_for_a_framebuffer_at_the_screens_own_pixels(DesktopSystem system, bool highDpi)
    {
        var flags = DesktopHost.WindowFlags(system);

        Assert.Equal(highDpi, flags.HasFlag(ConfigFlags.HighDpiWindow));
        Assert.True(flags.HasFlag(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint), flags.ToString());
    }
}
