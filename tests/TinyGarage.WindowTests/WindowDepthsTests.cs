using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>Which frames of the 3D pass clear the window's depths, and the share of the depth range each has (no window needed).</summary>
public class WindowDepthsTests
{
    private static readonly Dictionary<char, (PixelRect, int, int)> Windows = new()
    {
        ['w'] = (new PixelRect(0, 0, 1280, 720), 1280, 720),
        // Letterboxed: the viewport moved.
        ['l'] = (new PixelRect(43, 0, 1237, 672), 1280, 720),
        // Resized, the viewport drawn from the same corner.
        ['r'] = (new PixelRect(0, 0, 1280, 720), 1280, 760),
    };

    public static TheoryData<string, int, long[], string, string> Runs => new()
    {
        // The frames the pass enters, in order, the window of each, and which of them clear ("c") or not (".").
        { "every frame clears with the whole range", 1, [1, 2, 2, 3], "wwww", "cc.c" },
        { "four frames share a clear", 4, [1, 2, 3, 4, 5, 6], "wwwwww", "c...c." },
        { "a frame entered again (a second camera) keeps its share", 4, [1, 1, 2, 2], "wwww", "c..." },
        { "frames without a 3D pass in between change nothing", 4, [1, 5, 9, 10, 11], "wwwww", "c...c" },
        { "the viewport moved", 4, [1, 2, 3, 4], "wwll", "c.c." },
        { "the window resized", 4, [1, 2, 3], "wrr", "cc." },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_frame_clears_when_its_share_would_not_lie_nearer_than_all_since_the_last_clear(string name, int frames, long[] run, string windows, string clears)
    {
        var cycle = new DepthCycle(frames);
        var since = new List<(double Near, double Far)>();
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < run.Length; i++)
        {
            bool clear = cycle.Next(run[i], Windows[windows[i]]);
            seen.Append(clear ? 'c' : '.');
            if (clear)
                since.Clear();
            var range = cycle.Range;
            Assert.True(range.Near >= 0 && range.Far <= 1 && range.Far - range.Near >= 1.0 / frames - 1e-12, $"{name}: share {range}");
            // Everything an earlier frame since the clear left is no nearer than this frame's farthest depth.
            Assert.All(since, earlier => Assert.True(earlier.Near >= range.Far || earlier == range, $"{name}: {range} after {earlier}"));
            since.Add(range);
        }
        Assert.Equal(clears, seen.ToString());
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    public void Only_a_software_rasteriser_shares_clears(string renderer, bool software) =>
        Assert.Equal(software, WindowDepths.IsSoftwareRasterizer(renderer));
}
