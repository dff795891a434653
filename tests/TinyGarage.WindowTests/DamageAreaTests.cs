using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>The rectangles a frame draws again: merged where that is cheaper, kept apart where it is not, clipped to the window.</summary>
public class DamageAreaTests
{
    private static readonly PixelRect Window = new(0, 0, 1280, 720);

    // Rectangles as left, top, right, bottom.
    public static TheoryData<string, (int, int, int, int)[], (int, int, int, int)[]> Cases => new()
    {
        { "far apart, two", [(10, 10, 110, 110), (500, 500, 600, 600)], [(10, 10, 110, 110), (500, 500, 600, 600)] },
        { "a button's pulse, one", [(100, 100, 200, 200), (98, 98, 202, 202)], [(98, 98, 202, 202)] },
        { "side by side, one", [(100, 100, 200, 200), (200, 100, 300, 200)], [(100, 100, 300, 200)] },
        // The rectangle around these two would be 4 times as large as both: they stay two, overlapping.
        { "touching at a corner, two", [(0, 0, 200, 200), (190, 190, 390, 390)], [(0, 0, 200, 200), (190, 190, 390, 390)] },
        // The third reaches both: the one around all three is hardly larger than they are.
        { "bridged, one", [(0, 0, 100, 100), (150, 0, 250, 100), (80, 0, 170, 100)], [(0, 0, 250, 100)] },
        { "outside the window, none", [(-300, -300, -10, -10), (1300, 0, 1400, 100)], [] },
        { "partly outside, clipped", [(-50, 700, 50, 800)], [(0, 700, 50, 720)] },
        { "empty, none", [(10, 10, 10, 50), (30, 30, 20, 40)], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_are_merged_only_where_the_one_around_them_costs_no_more(string name, (int, int, int, int)[] adding, (int, int, int, int)[] kept)
    {
        var added = adding.Select(Rect).ToArray();
        var expected = kept.Select(Rect).ToArray();
        var area = new DamageArea();
        area.Clear(Window);
        foreach (var rect in added)
            area.Add(rect);

        var rects = Enumerable.Range(0, area.Count).Select(i => area[i]).OrderBy(r => r.Left).ThenBy(r => r.Top).ToArray();
        Assert.True(expected.SequenceEqual(rects), $"{name}: {string.Join(", ", rects)}");
        Assert.Equal(expected.Sum(r => r.Area), area.Area);
        foreach (var rect in added.Where(r => !r.Within(Window).IsEmpty))
            Assert.True(area.Touches(rect.Within(Window)), $"{name}: {rect} is not covered");
    }

    private static PixelRect Rect((int Left, int Top, int Right, int Bottom) r) => new(r.Left, r.Top, r.Right, r.Bottom);

    [Fact]
    public void Past_the_most_rectangles_kept_they_become_the_one_around_them_all()
    {
        var area = new DamageArea();
        area.Clear(Window);
        // Squares too far apart to be worth merging, in two rows.
        for (int i = 0; i <= DamageArea.MaxRects; i++)
            area.Add(new PixelRect(i * 100, (i % 2) * 600, i * 100 + 60, (i % 2) * 600 + 60));

        Assert.Equal(1, area.Count);
        Assert.Equal(new PixelRect(0, 0, DamageArea.MaxRects * 100 + 60, 660), area[0]);
    }

    [Fact]
    public void A_span_that_is_not_a_number_or_far_out_is_the_whole_window()
    {
        Assert.Equal(Window, PixelRect.Around(float.NaN, 0, 10, 10, 2, Window));
        Assert.Equal(Window, PixelRect.Around(0, 0, float.PositiveInfinity, 10, 2, Window));
        Assert.Equal(new PixelRect(8, 18, 33, 43), PixelRect.Around(10.5f, 20f, 30.2f, 40.9f, 2, Window));
    }
}
