/*
 * Checks how SVG text becomes pixels: raster size and border, stored colours, the measures taken
 * from the pixels (DrawnPart, CornerCuts, Opaque), and what is refused or never loaded. Nearly
 * every test builds a small document, hands it to SvgRasterizer.RasterizeText with its size in
 * units and a scale, and reads the result back. The two tests of loading call CheckedSvg directly
 * and draw the resulting picture onto a Skia bitmap themselves. PixelAt counts from the raster's
 * corner with the border included, while DrawnPart gives fractions of the content alone, so tests
 * that combine them convert by Border and content size.
 */
using TinyGarage.Desktop;
using TinyGarage.Platform.Content;
using TinyGarage.Tests.Hardening;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>Rasterising needs Skia only, no window, so these run everywhere.</summary>
public class SvgRasterizerTests
{
    /// <summary>
    /// At this scale one unit is 1.125 pixels, so 200 units give 225 pixels and 100 units give
    /// 112.5, which also exercises a content size that is not whole.
    /// </summary>
    private const float Ppu = 112.5f;

    /// <summary>
    /// Sizes are units times ppu / 100: 100 units at 112.5 make 112.5 pixels, which need 113 rows,
    /// and 3 units at 10 make 0.3, which still gets one pixel.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 112.5f, 225, 113)]
    [InlineData(200, 100, 50f, 100, 50)]
    [InlineData(64, 64, 100f, 64, 64)]
    [InlineData(3, 3, 10f, 1, 1)] // never smaller than one pixel
    public void Draws_the_svg_at_pixels_per_unit_over_a_hundred_with_a_border(float w, float h, float ppu, int contentW, int contentH)
    {
        var raster = SvgRasterizer.RasterizeText(FixtureSvg.Solid(w, h, "#ff0000"), w, h, ppu);

        Assert.Equal(contentW + 2 * SvgRasterizer.Border, raster.Width);
        Assert.Equal(contentH + 2 * SvgRasterizer.Border, raster.Height);
        // The content size stays fractional (112.5, not 113), because fractions such as those of
        // DrawnPart are scaled by it; only the raster's own size is whole.
        Assert.Equal(w * ppu / 100f, raster.ContentWidth, 3);
        Assert.Equal(h * ppu / 100f, raster.ContentHeight, 3);
    }

    [Fact]
    public void A_round_picture_has_its_empty_corners_cut_and_nothing_that_shows_is_cut()
    {
        // A disc 225 pixels across: from each corner of its square to the rim is 2 r (1 - 1 / sqrt 2) = 65.9 pixels
        // along the edges, less the texels a filtered sample reaches from.
        var disc = SvgRasterizer.RasterizeText(FixtureSvg.Disc(200, "#ff0000"), 200, 200, Ppu);
        var cuts = disc.CornerCuts();
        foreach (float cut in new[] { cuts.TopLeft, cuts.TopRight, cuts.BottomLeft, cuts.BottomRight })
            Assert.InRange(cut, 58f, 65.9f);
        // DrawnPart is in fractions of the content, so each edge is scaled by the content size and
        // moved by the border to compare with pixel positions.
        var (left, top, right, bottom) = disc.DrawnPart();
        float l = disc.Border + left * disc.ContentWidth, r = disc.Border + right * disc.ContentWidth;
        float t = disc.Border + top * disc.ContentHeight, b = disc.Border + bottom * disc.ContentHeight;
        for (int y = 0; y < disc.Height; y++)
        {
            for (int x = 0; x < disc.Width; x++)
            {
                if (disc.PixelAt(x, y).A == 0)
                    continue;
                // The texel's centre and the texel around it a sample reaches from lie inside every cut.
                float cx = x + 0.5f, cy = y + 0.5f;
                // A cut is the leg of a right-angled triangle at a corner of the drawn part, so
                // its slanted side is where the distances to the two edges add up to the cut. With
                // a cut of 60, a visible pixel's centre must have a sum of at least 62.5.
                Assert.True(cx - l + cy - t >= cuts.TopLeft + 2.5f && r - cx + cy - t >= cuts.TopRight + 2.5f
                    && cx - l + b - cy >= cuts.BottomLeft + 2.5f && r - cx + b - cy >= cuts.BottomRight + 2.5f, $"pixel ({x}, {y}) is cut off");
            }
        }

        // A full rectangle has no clear corners to cut, and a picture with nothing drawn must also
        // give plain zeros.
        Assert.Equal((0f, 0f, 0f, 0f), SvgRasterizer.RasterizeText(FixtureSvg.Solid(200, 100, "#ff0000"), 200, 100, Ppu).CornerCuts());
        Assert.Equal((0f, 0f, 0f, 0f), SvgRasterizer.RasterizeText(FixtureSvg.Document(100, 100, ""), 100, 100, Ppu).CornerCuts());
    }

    [Fact]
    public void Only_a_picture_opaque_inside_its_smoothed_edge_counts_as_opaque()
    {
        // The content is 112.5 pixels high in 113 rows, so the edge is smoothed and the border is
        // clear; neither may stop the picture from counting as opaque.
        Assert.True(SvgRasterizer.RasterizeText(FixtureSvg.Solid(200, 100, "#ff0000"), 200, 100, Ppu).Opaque);
        Assert.False(SvgRasterizer.RasterizeText(FixtureSvg.Disc(200, "#ff0000"), 200, 200, Ppu).Opaque, "a disc leaves its corners clear");
        Assert.False(SvgRasterizer.RasterizeText(FixtureSvg.Solid(4, 4, "#ff0000"), 4, 4, Ppu).Opaque, "too small to have an inside");
    }

    [Fact]
    public void The_drawn_part_holds_every_pixel_that_is_not_clear_and_little_more()
    {
        // A 40 x 20 patch at (50, 30) of a 200 x 100 document, drawn 1.125 pixels per unit: 45 x 22.5 pixels at (56.25, 33.75) of 225 x 112.5.
        var raster = SvgRasterizer.RasterizeText(FixtureSvg.Document(200, 100, "<rect x=\"50\" y=\"30\" width=\"40\" height=\"20\" fill=\"#ff0000\"/>"), 200, 100, Ppu);
        var (left, top, right, bottom) = raster.DrawnPart();

        // The drawn part must reach beyond the patch by at least one pixel, to take in the
        // smoothed edge, but not by much: here the left side lies between 53.75 and 55.25 for a
        // patch starting at 56.25.
        Assert.InRange(left * raster.ContentWidth, 56.25f - 2.5f, 56.25f - 1f);
        Assert.InRange(right * raster.ContentWidth, 101.25f + 1f, 101.25f + 3.5f);
        Assert.InRange(top * raster.ContentHeight, 33.75f - 2.5f, 33.75f - 1f);
        Assert.InRange(bottom * raster.ContentHeight, 56.25f + 1f, 56.25f + 3.5f);
        for (int y = 0; y < raster.Height; y++)
        {
            for (int x = 0; x < raster.Width; x++)
            {
                // Converts the pixel's centre to the same fractions as DrawnPart; border pixels
                // come out below 0 or above 1 and so count as outside unless the part reaches
                // there.
                float cx = (x + 0.5f - raster.Border) / raster.ContentWidth, cy = (y + 0.5f - raster.Border) / raster.ContentHeight;
                bool inside = cx > left && cx < right && cy > top && cy < bottom;
                Assert.True(inside || raster.PixelAt(x, y).A == 0, $"pixel ({x}, {y}) has alpha {raster.PixelAt(x, y).A} outside the drawn part");
            }
        }

        Assert.Equal((0f, 0f, 1f, 1f), SvgRasterizer.RasterizeText(FixtureSvg.Solid(200, 100, "#ff0000"), 200, 100, Ppu).DrawnPart());
        // An empty picture is recognised by edges that meet or cross, so only that relation is
        // checked and not particular values.
        var empty = SvgRasterizer.RasterizeText(FixtureSvg.Document(100, 100, ""), 100, 100, Ppu).DrawnPart();
        Assert.True(empty.Right <= empty.Left && empty.Bottom <= empty.Top, $"an empty picture shows {empty}");
    }

    [Fact]
    public void Quarters_come_out_where_the_svg_puts_them()
    {
        var raster = SvgRasterizer.RasterizeText(FixtureSvg.Quarters(200, 200), 200, 200, Ppu);
        // With 225 pixels of content q is 56, so the samples at q and 3q lie near the middle of
        // each quarter, far from the seams where smoothing mixes colours.
        int b = raster.Border, q = (raster.Width - 2 * b) / 4;

        Assert.Equal((255, 0, 0, 255), raster.PixelAt(b + q, b + q));
        Assert.Equal((0, 255, 0, 255), raster.PixelAt(b + 3 * q, b + q));
        Assert.Equal((0, 0, 255, 255), raster.PixelAt(b + q, b + 3 * q));
        Assert.Equal((255, 255, 0, 255), raster.PixelAt(b + 3 * q, b + 3 * q));
    }

    [Fact]
    public void Half_transparent_paint_is_stored_unpremultiplied()
    {
        var raster = SvgRasterizer.RasterizeText(FixtureSvg.Document(100, 100, "<rect width=\"100\" height=\"100\" fill=\"#ff8000\" fill-opacity=\"0.5\"/>"), 100, 100, Ppu);

        // Half opacity gives alpha near 128. Premultiplied storage would show red near 128 and
        // green near 64; stored unpremultiplied they stay near 255 and 128, with a little room for
        // rounding.
        var (r, g, bl, a) = raster.PixelAt(raster.Width / 2, raster.Height / 2);
        Assert.InRange(a, 126, 129);
        Assert.InRange(r, 253, 255);
        Assert.InRange(g, 126, 130);
        Assert.Equal(0, bl);
    }

    [Fact]
    public void Transparent_pixels_around_a_shape_carry_its_colour_so_filtering_adds_no_dark_fringe()
    {
        var raster = SvgRasterizer.RasterizeText(FixtureSvg.Disc(100, "#ff0000"), 100, 100, Ppu);

        // Every invisible pixel that a bilinear sample of the disc's edge can reach is red, never black.
        int checkedPixels = 0;
        for (int y = 0; y < raster.Height; y++)
        {
            for (int x = 0; x < raster.Width; x++)
            {
                var p = raster.PixelAt(x, y);
                // Only clear pixels touching a visible one matter, since a bilinear sample blends
                // adjacent texels; clear pixels farther out may hold any colour.
                if (p.A != 0 || !HasVisibleNeighbour(raster, x, y))
                    continue;
                checkedPixels++;
                Assert.True(p.R > 240 && p.G < 16 && p.B < 16, $"transparent pixel ({x},{y}) next to the disc is {p}");
            }
        }
        // Keeps the loop from passing without having tested anything: the disc is 112.5 pixels
        // across, so its rim is about 353 pixels long.
        Assert.True(checkedPixels > 100, $"only {checkedPixels} edge pixels");
    }

    private static bool HasVisibleNeighbour(RasterizedPicture raster, int x, int y)
    {
        // Looks at the 3 by 3 square around the pixel, diagonals included. The pixel itself is in
        // it, but the caller asks only about clear pixels, so it cannot match. Neighbours beyond
        // the raster are skipped before PixelAt is called.
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < raster.Width && ny < raster.Height && raster.PixelAt(nx, ny).A > 0)
                    return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_view_box_without_width_and_height_is_scaled_from_its_own_units()
    {
        // The rectangle covers the left half of a view box that starts at -50. If that origin were
        // ignored, the rectangle would end at x = 0 and the sample at a quarter of the width would
        // be clear.
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"-50 -50 100 100\"><rect x=\"-50\" y=\"-50\" width=\"50\" height=\"100\" fill=\"#0000ff\"/></svg>";

        var raster = SvgRasterizer.RasterizeText(svg, 100, 100, Ppu);

        Assert.Equal((0, 0, 255, 255), raster.PixelAt(raster.Width / 4, raster.Height / 2));
        Assert.Equal(0, raster.PixelAt(raster.Width * 3 / 4, raster.Height / 2).A);
    }

    [Fact]
    public void Svg_text_is_refused_before_it_reaches_the_drawing_library()
    {
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"300\" height=\"100\"><text x=\"10\" y=\"80\" font-family=\"DejaVu Sans\" font-size=\"80\">Hi</text></svg>";

        // The message is checked as well as the type, so that a SceneDataException raised for some
        // other reason does not pass.
        var e = Assert.Throws<SceneDataException>(() => SvgRasterizer.RasterizeText(svg, 300, 100, Ppu));
        Assert.Contains("element \"text\" is not allowed in a picture", e.Message);
    }

    /// <summary>
    /// Behind the check, the drawing library itself is handed each document with every way of loading switched off:
    /// given links of every kind the check would refuse, it reaches neither the loopback listener nor the file.
    /// </summary>
    [Fact]
    public void The_drawing_library_loads_nothing_even_from_a_picture_that_skipped_the_check()
    {
        using var listener = new LoopbackListener();
        using var folder = new FixtureFolder();
        string outside = Path.Combine(folder.Root, "outside.png");
        File.WriteAllBytes(outside, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        string url = listener.Url;
        // The font and the filter are each put to use, by the text and the last rectangle, so a
        // load put off until something needs it would show up too.
        string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"40\" height=\"40\">" +
            $"<image href=\"{url}\" width=\"9\" height=\"9\"/><image xlink:href=\"file://{outside}\" width=\"9\" height=\"9\"/>" +
            $"<use href=\"{url}#a\"/><rect width=\"3\" height=\"3\"><set attributeName=\"fill\" to=\"url({url}#g)\"/></rect>" +
            $"<style>@import url({url}); @font-face {{ font-family: q; src: url({url}) }}</style><text font-family=\"q\">a</text>" +
            $"<filter id=\"f\"><feImage href=\"{url}\"/></filter><rect width=\"9\" height=\"9\" filter=\"url(#f)\"/><script href=\"{url}\"/></svg>";
        // Taken after the file is written, so that creating it is not mistaken for a load.
        DateTime before = File.GetLastAccessTimeUtc(outside);

        using (var drawing = CheckedSvg.LoadLockedDown(System.Text.Encoding.UTF8.GetBytes(svg), "picture"))
        {
            using var bitmap = new SkiaSharp.SKBitmap(40, 40);
            using var canvas = new SkiaSharp.SKCanvas(bitmap);
            // Drawing belongs to the test, because a link could be followed at drawing time and
            // not while parsing.
            canvas.DrawPicture(drawing.Picture);
        }
        // Gives a connection started in the background time to arrive before the listener's count
        // is read.
        Thread.Sleep(300);

        Assert.Equal(0, listener.Connections);
        Assert.Equal(before, File.GetLastAccessTimeUtc(outside));
    }

    /// <summary>Every real picture and the icon draw through the locked-down gate exactly as the drawing library draws them on its own.</summary>
    [Fact]
    public void The_game_s_pictures_draw_through_the_gate_as_the_library_alone_draws_them()
    {
        string content = Path.Combine(Game.GameProcess.RepositoryRoot, "content");
        // The ordinal order makes the first failing picture the same on every system, whatever
        // order the folder listing comes in.
        var files = Directory.GetFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories).Append(GameIcon.PathIn(content)).Order(StringComparer.Ordinal);
        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            using var gate = CheckedSvg.Load(bytes, file);
            using var alone = new Svg.Skia.SKSvg();
            using var stream = new MemoryStream(bytes);
            var plain = alone.Load(stream)!;
            // Compares every byte with no tolerance, so the gate may not change a single pixel at
            // this size.
            Assert.Equal(Pixels(plain), Pixels(gate.Picture!));
        }

        static byte[] Pixels(SkiaSharp.SKPicture picture)
        {
            using var bitmap = new SkiaSharp.SKBitmap(160, 90);
            using var canvas = new SkiaSharp.SKCanvas(bitmap);
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            // Stretches each picture to the bitmap whatever its proportions, which is harmless as
            // both sides are treated alike. The lower limit of 1 avoids dividing by zero for a
            // picture without extent.
            canvas.Scale(160f / Math.Max(picture.CullRect.Width, 1), 90f / Math.Max(picture.CullRect.Height, 1));
            canvas.DrawPicture(picture);
            return bitmap.Bytes;
        }
    }

    [Fact]
    public void A_picture_too_big_for_a_page_is_drawn_smaller_to_fit()
    {
        // Unlimited, the content would be 2000 pixels wide. The limit covers the whole raster,
        // border included, so the content gets less than 512.
        var raster = SvgRasterizer.RasterizeText(FixtureSvg.Solid(2000, 100, "#00ff00"), 2000, 100, 100f, maxSize: 512);

        Assert.Equal(512, raster.Width);
        Assert.True(raster.ContentWidth <= 510, $"content {raster.ContentWidth}");
        // Both directions must shrink by the same factor, or the picture would be distorted.
        Assert.Equal(raster.ContentWidth / 2000f, raster.ContentHeight / 100f, 3);
    }
}
