/*
 * Checks how a picture collection is drawn into atlas pages in memory, without opening a window.
 * Each test writes small SVG pictures to a temporary folder, loads them as art, calls
 * AtlasPixels.Build and reads pixels back through the region that belongs to each picture. Flat
 * colours make a wrong or shifted region show up as a wrong pixel. The last test stands apart and
 * covers only the rule by which AtlasCache decides to build again.
 */
using TinyGarage.Desktop;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

public class AtlasPixelsTests
{
    /// <summary>
    /// Sizes are in picture units, 100 of which make one world unit, so a side takes W * ppu / 100
    /// pixels: 120 becomes 135 at 112.5. Hex and Rgb state the same colour twice, once for drawing
    /// and once for checking, and must be changed together.
    /// </summary>
    private static readonly (string Name, string Hex, (byte, byte, byte) Rgb, float W, float H)[] Pictures =
    [
        ("a_red", "#ff0000", (255, 0, 0), 120, 80),
        ("b_green", "#00ff00", (0, 255, 0), 40, 200),
        ("c_blue", "#0000ff", (0, 0, 255), 300, 150),
        ("d_white", "#ffffff", (255, 255, 255), 10, 10),
        ("e_magenta", "#ff00ff", (255, 0, 255), 77, 33),
    ];

    [Fact]
    public void Packed_pages_come_back_byte_for_byte_with_their_rectangles_and_take_far_less_room()
    {
        using var folder = new FixtureFolder();
        foreach (var p in Pictures)
            folder.Picture("fixture", p.Name, FixtureSvg.Solid(p.W, p.H, p.Hex));
        // The disc adds a curved edge to the plain rectangles, so the round trip covers more than
        // flat fills.
        folder.Picture("fixture", "f_disc", FixtureSvg.Disc(130, "#123456"));
        var collection = folder.LoadArt().FindCollection("fixture")!;
        // Small pages, so that there are several, and bands that do not divide a page evenly.
        var atlas = AtlasPixels.Build(collection, 112.5f, maxSize: 350);

        var packed = atlas.Packed();
        var back = packed.Unpacked();

        Assert.True(packed.IsPacked);
        // A packed atlas offers no pages. Its pixels can be read only after Unpacked.
        Assert.Empty(packed.Pages);
        Assert.False(back.IsPacked);
        Assert.Equal(atlas.Regions, back.Regions);
        Assert.Equal(atlas.Pages.Count, back.Pages.Count);
        for (int i = 0; i < atlas.Pages.Count; i++)
        {
            Assert.Equal((atlas.Pages[i].Width, atlas.Pages[i].Height), (back.Pages[i].Width, back.Pages[i].Height));
            Assert.Equal(atlas.Pages[i].Pixels, back.Pages[i].Pixels);
        }
        // Summed as long, because Sum over int values throws once the total passes the int range.
        long bytes = atlas.Pages.Sum(p => (long)p.Pixels.Length);
        // Packed must be under a fifth of the raw size: 1,000,000 bytes of pixels have to fit in
        // fewer than 200,000.
        Assert.True(packed.PackedBytes * 5 < bytes, $"{packed.PackedBytes} bytes packed of {bytes}");
    }

    /// <summary>
    /// With a limit of 350 one page cannot be enough. At 112.5 the blue picture takes 337.5 by
    /// 168.75 pixels and the green one 45 by 225, so side by side they need 382.5 and stacked
    /// 393.75.
    /// </summary>
    [Theory]
    [InlineData(112.5f, 4096)]
    [InlineData(60f, 4096)]
    [InlineData(112.5f, 350)] // forces several pages
    public void Every_source_rectangle_frames_exactly_its_own_picture(float ppu, int maxSize)
    {
        using var folder = new FixtureFolder();
        foreach (var p in Pictures)
            folder.Picture("fixture", p.Name, FixtureSvg.Solid(p.W, p.H, p.Hex));
        var collection = folder.LoadArt().FindCollection("fixture")!;

        var atlas = AtlasPixels.Build(collection, ppu, maxSize: maxSize);

        Assert.Equal(Pictures.Length, atlas.Regions.Count);
        foreach (var picture in collection.Pictures)
        {
            // Regions are ordered by the picture's Index in the collection, which need not be the
            // order of Pictures, so the expected values are looked up by name.
            var region = atlas.Regions[picture.Index];
            var page = atlas.Pages[region.Page];
            var expected = Pictures.Single(p => p.Name == picture.Name);
            Assert.Equal(expected.W * ppu / 100f, region.Width, 3);
            Assert.Equal(expected.H * ppu / 100f, region.Height, 3);
            // First and last fully covered pixels and the centre of the rectangle are the picture's own colour, opaque.
            foreach (var (x, y) in new[] { (region.X + 0.5f, region.Y + 0.5f), (region.X + region.Width - 1f, region.Y + region.Height - 1f), (region.X + region.Width / 2, region.Y + region.Height / 2) })
            {
                // The cast cuts off the fraction. For a region that starts at 0 and is 337.5 wide,
                // the last point is 336.5 and reads pixel 336; pixel 337 is only half covered and
                // would not show the pure colour.
                var px = page.PixelAt((int)x, (int)y);
                Assert.Equal((expected.Rgb.Item1, expected.Rgb.Item2, expected.Rgb.Item3, (byte)255), px);
            }
            // Just outside, the pixel is transparent: nothing of a neighbour shows at the edge.
            if (region.X >= 1)
                Assert.Equal(0, page.PixelAt((int)region.X - 1, (int)(region.Y + region.Height / 2)).A);
        }

        // Two regions overlap only if they share a page and cross on both axes. The comparisons
        // are strict, so touching is allowed: one that ends at 135 and one that starts at 135
        // pass.
        var rects = atlas.Regions.Select(r => (r.Page, r.X, r.Y, r.Width, r.Height)).ToArray();
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Page == rects[j].Page && rects[i].X < rects[j].X + rects[j].Width && rects[j].X < rects[i].X + rects[i].Width && rects[i].Y < rects[j].Y + rects[j].Height && rects[j].Y < rects[i].Y + rects[i].Height, $"regions {i} and {j} overlap");
        if (maxSize < 1000)
            Assert.True(atlas.Pages.Count > 1);
    }

    [Fact]
    public void A_picture_is_drawn_as_it_was_checked_whatever_its_file_becomes_afterwards()
    {
        using var folder = new FixtureFolder();
        folder.Picture("fixture", "good", FixtureSvg.Solid(50, 50, "#00ff00"));
        var collection = folder.LoadArt().FindCollection("fixture")!;
        // Changed, or turned into something else, after the check: the drawing never reads the file again.
        folder.Picture("fixture", "good", FixtureSvg.Solid(50, 50, "#ff0000"));

        var atlas = AtlasPixels.Build(collection, 100f, new TinyGarage.Platform.Logging.Log(new TinyGarage.Platform.Logging.CapturingLogSink()));

        var good = atlas.Regions[collection.Find("good")!.Index];
        // At 100 pixels per unit the 50-unit square is 50 pixels wide, so this reads its centre,
        // 25 pixels in. Green is the colour from before the file was overwritten.
        Assert.Equal((0, 255, 0, 255), atlas.Pages[good.Page].PixelAt((int)(good.X + good.Width / 2), (int)(good.Y + good.Height / 2)));
    }

    [Fact]
    public void A_broken_picture_is_reported_and_the_rest_of_the_collection_still_builds()
    {
        using var folder = new FixtureFolder();
        folder.Picture("fixture", "good", FixtureSvg.Solid(50, 50, "#00ff00"));
        folder.Picture("fixture", "truncated", FixtureSvg.Solid(50, 50, "#ff0000"));
        var sink = new TinyGarage.Platform.Logging.CapturingLogSink();
        var collection = folder.LoadArt().FindCollection("fixture")!;
        // Spoiled after the loader checked it (the bytes it checked, which are what is drawn): a picture that the
        // drawing library then cannot read.
        Array.Fill(collection.Find("truncated")!.Document, (byte)' ');

        var atlas = AtlasPixels.Build(collection, 100f, new TinyGarage.Platform.Logging.Log(sink));

        // Looked up by Index, so this also shows that the broken neighbour does not shift the good
        // picture's region.
        var good = atlas.Regions[collection.Find("good")!.Index];
        Assert.Equal((0, 255, 0, 255), atlas.Pages[good.Page].PixelAt((int)(good.X + good.Width / 2), (int)(good.Y + good.Height / 2)));
        Assert.Contains(sink.Messages(TinyGarage.Platform.Logging.LogLevel.Warning), m => m.Contains("truncated"));
    }

    /// <summary>
    /// The change is measured against the value the atlas was built for. For 112.5 the margin is
    /// 16.875, so it is kept from about 95.6 to 129.4: 97 and 125 stay, 95 and 130 rebuild. Zero
    /// has its own meaning on each side: built for 0 means there is nothing to keep yet, so it
    /// builds, while a current value of 0 leaves the atlas alone.
    /// </summary>
    [Theory]
    [InlineData(112.5f, 112.5f, false)]
    [InlineData(112.5f, 125f, false)] // 11 % larger
    [InlineData(112.5f, 130f, true)] // 15.6 % larger
    [InlineData(112.5f, 95f, true)] // 15.6 % smaller
    [InlineData(112.5f, 97f, false)]
    [InlineData(0f, 50f, true)]
    [InlineData(112.5f, 0f, false)] // a minimised window keeps what it has
    public void Rebuilds_only_when_pixels_per_unit_moved_more_than_fifteen_percent(float builtFor, float now, bool rebuild)
    {
        Assert.Equal(rebuild, AtlasCache.NeedsRebuild(builtFor, now));
    }
}
