/*
 * Checks the packer that lays rectangles out on texture pages, using sizes alone, so no window is
 * needed. One theory proves a layout valid for varied sets: sizes kept, rectangles inside their
 * pages, and padding between neighbours. The other tests bound the number of pages, the size of a
 * lightly filled page and the input that must be refused.
 */
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

public class ShelfPackerTests
{
    /// <summary>
    /// Each row holds a name for failure messages, the rectangle sizes, the largest page side and
    /// the padding.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int> Sets => new()
    {
        { "one", [(100, 80)], 4096, 2 },
        { "mixed heights", [(300, 120), (40, 200), (512, 512), (90, 90), (90, 91), (1, 1), (700, 30), (256, 255)], 4096, 2 },
        { "many equal", Enumerable.Repeat((64, 64), 150).ToArray(), 4096, 2 },
        { "needs pages", Enumerable.Repeat((2000, 1500), 9).ToArray(), 4096, 2 },
        { "small page limit", [(60, 60), (60, 60), (60, 60), (30, 100), (100, 30), (10, 10)], 128, 2 },
        { "full width", [(4096, 10), (4096, 10), (5, 5)], 4096, 2 },
        { "no padding", [(10, 10), (10, 10), (10, 10)], 64, 0 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_rectangle_is_placed_whole_inside_its_page_apart_from_all_others(string name, (int, int)[] sizes, int maxSize, int padding)
    {
        var layout = ShelfPacker.Pack(sizes, maxSize, padding);

        Assert.Equal(sizes.Length, layout.Placements.Count);
        Assert.All(layout.PageSizes, p => Assert.True(p.Width <= maxSize && p.Height <= maxSize, $"{name}: page {p} over {maxSize}"));
        for (int i = 0; i < sizes.Length; i++)
        {
            // Placements are matched to the input by index, so the packer must report them in the
            // order given, however it places them. The size comparison also rules out turning a
            // rectangle on its side.
            var r = layout.Placements[i];
            Assert.Equal(sizes[i], (r.Width, r.Height));
            var page = layout.PageSizes[r.Page];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= page.Width && r.Bottom <= page.Height, $"{name}: {r} outside page {page}");
            for (int j = i + 1; j < sizes.Length; j++)
            {
                // Grown by the padding, neighbours still must not touch: that gap keeps filtering from bleeding across.
                var other = layout.Placements[j];
                // Growing only to the right and down is enough, because whichever rectangle comes
                // first on an axis reaches toward the other. With padding 2, one spanning 0 to 10
                // grows to 12: a neighbour starting at 11 overlaps it, one at 12 only meets its
                // edge.
                var grown = r with { Width = r.Width + padding, Height = r.Height + padding };
                var grownOther = other with { Width = other.Width + padding, Height = other.Height + padding };
                Assert.False(grown.Overlaps(grownOther), $"{name}: {r} and {other} closer than {padding} px");
            }
        }
    }

    [Theory]
    [InlineData(9, 2000, 1500, 4096, 2, 3)] // two by two per page: 2000+2+2000 and 1500+2+1500 fit, a third does not
    [InlineData(8, 2000, 2000, 4096, 2, 2)]
    [InlineData(5, 3000, 3000, 4096, 2, 5)]
    [InlineData(4, 2047, 2047, 4096, 2, 1)] // 2047+2+2047 is exactly 4096
    [InlineData(4, 2048, 2048, 4096, 2, 4)] // 2048+2+2048 is over 4096: the padding leaves one per page
    [InlineData(40, 100, 100, 4096, 2, 1)]
    public void Uses_as_few_pages_as_the_sizes_allow(int count, int width, int height, int maxSize, int padding, int expectedPages)
    {
        var layout = ShelfPacker.Pack(Enumerable.Repeat((width, height), count).ToArray(), maxSize, padding);

        Assert.Equal(expectedPages, layout.PageCount);
    }

    [Fact]
    public void A_small_collection_gets_a_small_texture_not_a_full_page()
    {
        // No limit or padding is passed, so this runs on the packer's defaults.
        var layout = ShelfPacker.Pack([(30, 30), (30, 30), (20, 40)]);

        var page = Assert.Single(layout.PageSizes);
        Assert.True(page.Width <= 128 && page.Height <= 128, $"page {page}");
    }

    [Theory]
    [InlineData(4097, 10)]
    [InlineData(10, 4097)]
    [InlineData(-1, 10)]
    public void Rejects_a_rectangle_no_page_can_hold(int width, int height)
    {
        // The valid 10 by 10 rectangle comes first, so one bad size must fail the whole call even
        // among good ones.
        Assert.Throws<ArgumentException>(() => ShelfPacker.Pack([(10, 10), (width, height)]));
    }
}
