using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>Frames drawn in a real window (under Xvfb on a server) and read back from the screen.</summary>
[Collection(RaylibCollection.Name)]
public class RendererWindowTests
{
    private static readonly (int, int, int) Red = (255, 0, 0), Green = (0, 255, 0), Blue = (0, 0, 255), Yellow = (255, 255, 0);
    private static readonly (int, int, int) Black = (0, 0, 0);
    /// <summary>
    /// About (128, 191, 255) in bytes, unlike any colour above, so a probe can tell background from
    /// picture and from black bars.
    /// </summary>
    private static readonly Color Sky = new(0.5f, 0.75f, 1f, 1f);
    private static readonly ScreenView FullWindow = new(RaylibSession.Width, RaylibSession.Height, Vector2.Zero);

    private readonly RaylibSession _session;
    private readonly ITestOutputHelper _output;

    public RendererWindowTests(RaylibSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    /// <summary>
    /// A flip and a mirroring scale cancel out, which the fourth case checks. For the quarter turn,
    /// red's corner (-1, 1) goes to (-1, -1), so red is expected third, at the bottom left.
    /// </summary>
    public static TheoryData<string, Matrix3x2, bool, (int, int, int)[]> Placements => new()
    {
        // Expected colours at the screen quarters top-left, top-right, bottom-left, bottom-right of the sprite.
        { "as drawn", Matrix3x2.Identity, false, [Red, Green, Blue, Yellow] },
        { "flipped", Matrix3x2.Identity, true, [Green, Red, Yellow, Blue] },
        { "mirrored by a negative scale", Matrix3x2.CreateScale(-1, 1), false, [Green, Red, Yellow, Blue] },
        { "flipped and mirrored", Matrix3x2.CreateScale(-1, 1), true, [Red, Green, Blue, Yellow] },
        { "upside down by a negative scale", Matrix3x2.CreateScale(1, -1), false, [Blue, Yellow, Red, Green] },
        { "turned a quarter anticlockwise", Matrix3x2.CreateRotation(MathF.PI / 2), false, [Green, Yellow, Red, Blue] },
        { "turned half round", Matrix3x2.CreateRotation(MathF.PI), false, [Yellow, Blue, Green, Red] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sprite_shows_its_quarters_where_its_transform_and_flip_put_them(string name, Matrix3x2 transform, bool flipX, (int, int, int)[] expected)
    {
        RaylibSession.SkipWithoutDisplay();
        var frame = DrawFixture(FullWindow, r => r.DrawSprite(new SpriteDraw(r.Quarters, transform, Color.White, flipX)));

        // The 2x2-unit sprite covers 225x225 pixels around the window centre at 112.5 px per unit.
        var probes = new[] { (584, 304), (696, 304), (584, 416), (696, 416) };
        // The probes lie half a unit (56 pixels) from the centre each way, in the middle of a
        // quarter, so a small shift or a blended edge does not matter.
        for (int i = 0; i < 4; i++)
        {
            var px = frame[probes[i].Item1, probes[i].Item2];
            Assert.True(ScreenPixels.Near(px, expected[i]), $"{name}: pixel {probes[i]} is {ScreenPixels.Describe(px)}, expected {expected[i]}");
        }
        // The sprite's top edge is at 360 - 112.5 = 247.5, so y 200 is clear of it.
        Assert.True(ScreenPixels.Near(frame[640, 200], Sky.ToTuple()), $"{name}: background above the sprite is {ScreenPixels.Describe(frame[640, 200])}");
    }

    /// <summary>
    /// The patch's centre is 0.7 units left of and above the picture's centre, so it shows near
    /// (560, 280). Scaled by 1.4 and turned by 0.2 it goes from (-0.7, 0.7) to about (-1.16, 0.77)
    /// units, which is pixel (510, 274).
    /// </summary>
    public static TheoryData<string, Matrix3x2, bool, (int X, int Y), (int X, int Y)> CornerPlacements => new()
    {
        // Where the red patch in the picture's top-left corner lands, and the other side of the sprite, where it must not.
        { "as drawn", Matrix3x2.Identity, false, (560, 280), (720, 280) },
        { "flipped", Matrix3x2.Identity, true, (720, 280), (560, 280) },
        { "mirrored by a negative scale", Matrix3x2.CreateScale(-1, 1), false, (720, 280), (560, 280) },
        { "turned a quarter anticlockwise", Matrix3x2.CreateRotation(MathF.PI / 2), false, (560, 440), (560, 280) },
        { "scaled up and turned a little", Matrix3x2.CreateScale(1.4f) * Matrix3x2.CreateRotation(0.2f), false, (510, 274), (726, 230) },
    };

    [Theory]
    [MemberData(nameof(CornerPlacements))]
    public void A_picture_mostly_clear_is_drawn_by_its_drawn_part_alone_wherever_its_transform_puts_it(string name, Matrix3x2 transform, bool flipX, (int X, int Y) patch, (int X, int Y) clear)
    {
        RaylibSession.SkipWithoutDisplay();
        var (frame, pixels) = DrawCounted(r => r.Corner, transform, flipX);

        // The 2x2-unit picture covers 225x225 pixels around the window centre; its 0.6-unit patch 68x68 of them.
        Assert.True(ScreenPixels.Near(frame[patch.X, patch.Y], Red), $"{name}: patch {ScreenPixels.Describe(frame[patch.X, patch.Y])}");
        Assert.True(ScreenPixels.Near(frame[clear.X, clear.Y], Sky.ToTuple()), $"{name}: clear part {ScreenPixels.Describe(frame[clear.X, clear.Y])}");
        // Only the patch and the texels around it that filtering reaches are drawn, not the whole picture.
        double scale = transform.GetDeterminant();
        // The determinant is the factor by which the transform changes areas, negative when it
        // mirrors, hence Math.Abs. Unscaled, the count must lie between 4,624 and 5,625, where the
        // whole picture would take 50,625; at scale 1.4 both bounds grow by 1.96.
        Assert.InRange(pixels, 68 * 68 * Math.Abs(scale), 75 * 75 * Math.Abs(scale));
    }

    /// <summary>
    /// The disc looks alike however it is turned or mirrored, so these cases test the outline cut
    /// round it: if that did not follow the transform, part of the rim would be missing.
    /// </summary>
    public static TheoryData<string, Matrix3x2, bool> DiscPlacements => new()
    {
        { "as drawn", Matrix3x2.Identity, false },
        { "flipped", Matrix3x2.Identity, true },
        { "mirrored by a negative scale", Matrix3x2.CreateScale(-1, 1), false },
        { "scaled up and turned a little", Matrix3x2.CreateScale(1.4f) * Matrix3x2.CreateRotation(0.3f), false },
    };

    [Theory]
    [MemberData(nameof(DiscPlacements))]
    public void A_round_picture_is_drawn_without_its_empty_corners_and_whole_all_round_its_rim(string name, Matrix3x2 transform, bool flipX)
    {
        RaylibSession.SkipWithoutDisplay();
        var (frame, pixels) = DrawCounted(r => r.Disc, transform, flipX);

        // The 2-unit disc is 225 pixels across at the window centre (times the transform's scale); its square holds
        // 225 x 225 pixels, the octagon cut from it about five sixths of them.
        float radius = 112.5f * MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        // Sixteen directions 22.5 degrees apart, each probed 3 pixels inside and outside the rim.
        // The radius is 112.5 pixels, or 157.5 at scale 1.4. Since the probes go all the way
        // round, it does not matter that pixel y points down.
        for (int step = 0; step < 16; step++)
        {
            float angle = step * MathF.PI / 8f;
            var (inX, inY) = ((int)(640 + (radius - 3) * MathF.Cos(angle)), (int)(360 + (radius - 3) * MathF.Sin(angle)));
            var (outX, outY) = ((int)(640 + (radius + 3) * MathF.Cos(angle)), (int)(360 + (radius + 3) * MathF.Sin(angle)));
            Assert.True(ScreenPixels.Near(frame[inX, inY], Red), $"{name}: rim at ({inX}, {inY}) {ScreenPixels.Describe(frame[inX, inY])}");
            Assert.True(ScreenPixels.Near(frame[outX, outY], Sky.ToTuple()), $"{name}: outside at ({outX}, {outY}) {ScreenPixels.Describe(frame[outX, outY])}");
        }
        double square = 4 * radius * radius;
        // Fewer pixels than the circle's area would mean that the disc itself was cut; more than
        // 88 percent of the square would mean that its corners were drawn. At radius 112.5 the
        // range is about 39,761 to 44,550.
        Assert.InRange(pixels, MathF.PI * radius * radius, 0.88 * square);
    }

    [Fact]
    public void Scale_and_translation_place_the_sprite_in_world_units()
    {
        RaylibSession.SkipWithoutDisplay();
        // The order matters: the left matrix applies first. Translating before scaling would halve
        // the shift of 2 units to 1.
        var transform = Matrix3x2.CreateScale(0.5f, 1f) * Matrix3x2.CreateTranslation(2f, 1f);
        var frame = DrawFixture(FullWindow, r => r.DrawSprite(new SpriteDraw(r.Quarters, transform, Color.White, false)));

        // Centre at (640 + 2*112.5, 360 - 112.5) = (865, 247.5); 56 px wide halves, 112 px tall ones.
        Assert.True(ScreenPixels.Near(frame[845, 200], Red), ScreenPixels.Describe(frame[845, 200]));
        Assert.True(ScreenPixels.Near(frame[885, 300], Yellow), ScreenPixels.Describe(frame[885, 300]));
        // The squeezed sprite begins at about x 809. Without the scale it would reach left to 752
        // and cover this pixel.
        Assert.True(ScreenPixels.Near(frame[800, 247], Sky.ToTuple()), "left of the squeezed sprite is background");
    }

    /// <summary>
    /// 1600 x 720 leaves a 1280-wide viewport between bars of 160 pixels, and 1280 x 900 a 720-high
    /// one between bars of 90. The first point is the middle of the left or top bar, the second
    /// lies 40 or 30 pixels inside the viewport.
    /// </summary>
    public static TheoryData<int, int, (int, int), (int, int)> Letterboxes => new()
    {
        // A view for a window wider than 16:9 has bars left and right, a taller one above and below.
        { 1600, 720, (80, 360), (200, 360) },
        { 1280, 900, (640, 45), (640, 120) },
    };

    [Theory]
    [MemberData(nameof(Letterboxes))]
    public void Outside_the_16_by_9_viewport_stays_black_even_under_a_huge_sprite(int windowWidth, int windowHeight, (int X, int Y) bar, (int X, int Y) inside)
    {
        RaylibSession.SkipWithoutDisplay();
        // Only the size told to the renderer changes; the window keeps its own, so probes must
        // stay within 1280 x 720.
        var view = new ScreenView(windowWidth, windowHeight, Vector2.Zero);
        var empty = DrawFixture(view, _ => { });
        // The 1-unit white picture becomes 40 units, 4,500 pixels, wide and high, so only clipping
        // can keep it out of the bars.
        var covered = DrawFixture(view, r => r.DrawSprite(new SpriteDraw(r.White, Matrix3x2.CreateScale(40f), new Color(1, 0, 0, 1), false)));

        Assert.True(ScreenPixels.Near(empty[bar.X, bar.Y], Black), $"bar {ScreenPixels.Describe(empty[bar.X, bar.Y])}");
        Assert.True(ScreenPixels.Near(empty[inside.X, inside.Y], Sky.ToTuple()), $"viewport {ScreenPixels.Describe(empty[inside.X, inside.Y])}");
        Assert.True(ScreenPixels.Near(covered[bar.X, bar.Y], Black), $"sprite leaked into the bar: {ScreenPixels.Describe(covered[bar.X, bar.Y])}");
        Assert.True(ScreenPixels.Near(covered[inside.X, inside.Y], Red), $"sprite missing: {ScreenPixels.Describe(covered[inside.X, inside.Y])}");
    }

    /// <summary>
    /// These texts are the case names and also what the test compares to choose its drawing, so a
    /// change here must be made there too.
    /// </summary>
    public static TheoryData<string> FirstDraws => new()
    {
        "nothing",
        "an opaque picture over the whole viewport",
        "the 3D pass",
        "the 3D pass, then a rectangle larger than the window",
    };

    [Theory]
    [MemberData(nameof(FirstDraws))]
    public void The_bars_are_black_again_in_every_frame_whatever_the_frame_begins_with(string first)
    {
        RaylibSession.SkipWithoutDisplay();
        // The frame before fills the whole window with red, bars and all; the letterboxed frame after it must
        // clear its bars, once, whether it begins with a clear of the background (when nothing, or the 3D pass,
        // comes first) or with filling around an opaque backdrop.
        var letterboxed = new ScreenView(1600, 720, Vector2.Zero);
        var frame = _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            // The same renderer draws both frames, so whatever it remembers of the red frame is
            // carried into the letterboxed one.
            fixture.Renderer.BeginFrame(FullWindow, new Color(1, 0, 0, 1));
            fixture.Renderer.EndFrame();
            fixture.Renderer.BeginFrame(letterboxed, Sky);
            if (first == "an opaque picture over the whole viewport")
                fixture.DrawSprite(new SpriteDraw(fixture.White, Matrix3x2.CreateScale(40f), new Color(0, 0, 1, 1), false));
            else if (first.StartsWith("the 3D pass", StringComparison.Ordinal))
                fixture.Draw3D(new OneCubeScene());
            // The pass clears the depths, of the whole window where it may: the clipping must hold after it.
            if (first == "the 3D pass, then a rectangle larger than the window")
                fixture.DrawRect(Vector2.Zero, new Vector2(40f, 40f), new Color(0, 0, 1, 1), 0f);
            fixture.Renderer.FlushDrawing();
            var pixels = ScreenPixels.Capture();
            fixture.Renderer.EndFrame();
            return pixels;
        });

        // The viewport is x 160..1440 (of a window 1280 wide, so the bar on the right lies outside it).
        Assert.True(ScreenPixels.Near(frame[80, 360], Black), $"bar {ScreenPixels.Describe(frame[80, 360])}");
        var inside = frame[200, 100];
        // Blue covers the viewport only where the backdrop or the large rectangle is drawn. In the
        // other two cases the probe, well away from the cube in the centre, shows the background.
        bool blue = first is "an opaque picture over the whole viewport" or "the 3D pass, then a rectangle larger than the window";
        Assert.True(blue ? ScreenPixels.Near(inside, Blue) : ScreenPixels.Near(inside, Sky.ToTuple()), $"viewport {ScreenPixels.Describe(inside)}");
    }

    [Fact]
    public void An_opaque_backdrop_over_part_of_a_letterboxed_viewport_leaves_the_background_everywhere_else_and_is_not_filled_under()
    {
        RaylibSession.SkipWithoutDisplay();
        var view = new ScreenView(1600, 720, Vector2.Zero);
        double pixels = 0;
        // The white square (1 unit) stretched to 6 x 4 units and tinted red, then a disc drawn over it.
        var frame = DrawFixture(view, r =>
        {
            // Scaled first, then moved: the centre lands at 800 - 2 * 112.5 = 575.
            r.Renderer.DrawSprite(new SpriteDraw(r.White, Matrix3x2.CreateScale(6f, 4f) * Matrix3x2.CreateTranslation(-2f, 0f), new Color(1, 0, 0, 1), false));
            r.Renderer.DrawSprite(new SpriteDraw(r.Art.Find("fixture", "disc")!, Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(2.5f, 0f), Color.White, false));
            // Flushed before the counter is read, so that both sprites are in it. The viewport
            // alone is 921,600 pixels and the backdrop 303,750; filling under the backdrop would
            // bring the count to at least 1,225,350, just past the upper bound.
            r.Renderer.FlushDrawing();
            pixels = r.Renderer.PixelsDrawnSoFar;
        });

        // 112.5 pixels per unit, the viewport from x = 0 to 1280 inside bars of 160: the backdrop spans 575 +- 337.5, 360 +- 225,
        // the disc 1081 +- 56.
        Assert.True(ScreenPixels.Near(frame[80, 360], Black), $"bar {ScreenPixels.Describe(frame[80, 360])}");
        Assert.True(ScreenPixels.Near(frame[575, 360], Red), $"backdrop {ScreenPixels.Describe(frame[575, 360])}");
        Assert.True(ScreenPixels.Near(frame[245, 360], Red), $"backdrop's edge {ScreenPixels.Describe(frame[245, 360])}");
        Assert.True(ScreenPixels.Near(frame[575, 100], Sky.ToTuple()), $"above the backdrop {ScreenPixels.Describe(frame[575, 100])}");
        // The backdrop's left edge is at 237.5, so this probe and the one at 245 lie on either
        // side of it.
        Assert.True(ScreenPixels.Near(frame[200, 360], Sky.ToTuple()), $"left of the backdrop {ScreenPixels.Describe(frame[200, 360])}");
        // In the gap between the backdrop's right edge at 912.5 and the disc's left edge at about
        // 1025.
        Assert.True(ScreenPixels.Near(frame[960, 360], Sky.ToTuple()), $"right of the backdrop {ScreenPixels.Describe(frame[960, 360])}");
        Assert.True(ScreenPixels.Near(frame[1081, 360], Red), $"disc beside the backdrop {ScreenPixels.Describe(frame[1081, 360])}");
        // The viewport (1280 x 720) filled where the backdrop leaves it, the backdrop (675 x 450) and the disc drawn:
        // less than a filled viewport and the backdrop on top of it.
        Assert.InRange(pixels, 1280 * 720, 1280 * 720 + 675 * 450 - 1);
    }

    [Fact]
    public void Shrunk_and_turned_edges_blend_into_the_background_without_a_dark_fringe()
    {
        RaylibSession.SkipWithoutDisplay();
        // The shift is about 1.5 pixels across and 2.4 up, so the small disc does not sit on whole
        // pixels and its rim has to be blended.
        var transform = Matrix3x2.CreateScale(0.37f) * Matrix3x2.CreateRotation(0.5f) * Matrix3x2.CreateTranslation(0.013f, 0.021f);
        var frame = DrawFixture(FullWindow, r => r.DrawSprite(new SpriteDraw(r.Disc, transform, Color.White, false)), Color.White);

        // Red over white keeps the red channel full everywhere; black bleeding in at the rim would lower it.
        int reddish = 0;
        // The box holds the whole disc, about 83 pixels across, with white around it.
        for (int y = 300; y < 420; y++)
        {
            for (int x = 580; x < 700; x++)
            {
                var px = frame[x, y];
                Assert.True(px.R >= 245, $"dark fringe at ({x},{y}): {ScreenPixels.Describe(px)}");
                // White pixels pass the check on red as well, so the ones clearly red are counted:
                // an empty picture must not pass.
                reddish += px.G < 60 ? 1 : 0;
            }
        }
        Assert.True(reddish > 500, $"the disc barely shows ({reddish} red pixels)");
    }

    [Fact]
    public void Tints_are_clamped_when_drawn()
    {
        RaylibSession.SkipWithoutDisplay();
        // Expected (255, 128, 0): 2.5 is cut to 1, -1 to 0, and the alpha of 1.4 to 1, so none of
        // the sky shows through.
        var frame = DrawFixture(FullWindow, r => r.DrawSprite(new SpriteDraw(r.White, Matrix3x2.Identity, new Color(2.5f, 0.5f, -1f, 1.4f), false)));

        Assert.True(ScreenPixels.Near(frame[640, 360], (255, 128, 0), 3), ScreenPixels.Describe(frame[640, 360]));
    }

    [Fact]
    public void Particles_are_soft_dots_without_a_picture_and_turned_pictures_with_one()
    {
        RaylibSession.SkipWithoutDisplay();
        var frame = DrawFixture(FullWindow, r =>
        {
            // With no picture the particle is a dot 1 unit across: centre at 640 - 337.5, about x
            // 303, and a radius of 56 pixels. The probes below are at the centre, at half the
            // radius, and at 62, just past the rim.
            r.DrawParticle(new ParticleDraw(null, new Vector2(-3, 0), 1f, 0, new Color(1, 0, 0, 1)));
            // A particle's turn is given in degrees, while the sprites' matrices take radians. It
            // is centred at about x 977, and the quarters must lie as in the quarter-turn case of
            // Placements.
            r.DrawParticle(new ParticleDraw(r.Quarters, new Vector2(3, 0), 2f, 90, Color.White));
        }, Color.Black);

        // Dot: full colour in the middle, fading towards the rim, nothing beyond its size.
        var centre = frame[303, 360];
        var halfway = frame[303 + 28, 360];
        Assert.True(ScreenPixels.Near(centre, Red, 20), $"dot centre {ScreenPixels.Describe(centre)}");
        Assert.True(halfway.R is > 40 and < 230 && halfway.G < 10, $"dot halfway {ScreenPixels.Describe(halfway)}");
        Assert.True(ScreenPixels.Near(frame[303 + 62, 360], Black), "dot ends at its size");

        // Picture particle, 2 units on its longer side, turned 90 degrees anticlockwise like a sprite would be.
        Assert.True(ScreenPixels.Near(frame[977 - 56, 304], Green), ScreenPixels.Describe(frame[977 - 56, 304]));
        Assert.True(ScreenPixels.Near(frame[977 - 56, 416], Red), ScreenPixels.Describe(frame[977 - 56, 416]));
    }

    [Fact]
    public void Rounded_rectangles_fill_their_middle_and_cut_their_corners()
    {
        RaylibSession.SkipWithoutDisplay();
        var frame = DrawFixture(FullWindow, r => r.DrawRect(Vector2.Zero, new Vector2(4, 2), new Color(0, 0, 1, 1), 0.6f), Color.Black);

        // 450x225 pixels centred: x 415..865, y 247.5..472.5; corner radius 67 px.
        Assert.True(ScreenPixels.Near(frame[640, 360], Blue));
        Assert.True(ScreenPixels.Near(frame[420, 360], Blue), "left edge middle");
        Assert.True(ScreenPixels.Near(frame[640, 252], Blue), "top edge middle");
        // The corner's arc is centred at about (482, 315). This pixel is some 89 away from it,
        // more than the radius of 67, although it lies inside the plain rectangle.
        Assert.True(ScreenPixels.Near(frame[420, 252], Black), "the corner is rounded off");
        Assert.True(ScreenPixels.Near(frame[900, 360], Black), "nothing outside");
    }

    /// <summary>
    /// The numbers are the anchor's x and the range in which the ink must stay: to the right of
    /// 190, to its left, or 250 pixels to either side. A negative minimum is off the window, so the
    /// test takes 0 instead.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 190, 190, 700)]
    [InlineData(TextAlign.Right, 190, -320, 190)]
    [InlineData(TextAlign.Center, 190, -60, 440)]
    public void Text_is_drawn_at_its_line_height_on_the_side_its_alignment_says(TextAlign align, int anchorX, int minX, int maxX)
    {
        RaylibSession.SkipWithoutDisplay();
        // World x -4 is screen x 190; 0.5 units of line height are 56 px, centred on y 360.
        var frame = DrawFixture(FullWindow, r => r.DrawText("Garage 42", new Vector2(-4, 0), 0.5f, Color.Black, align), Color.White);

        // Starting from the opposite extremes lets the first dark pixel set all four edges. If
        // nothing was drawn, the width check below fails.
        int left = int.MaxValue, right = int.MinValue, top = int.MaxValue, bottom = int.MinValue;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                // Only dark pixels count as ink; the pale ones where a letter's edge blends into
                // white are left out.
                if (frame[x, y].R > 100)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        _output.WriteLine($"{align}: ink {left}..{right} x {top}..{bottom}, anchor {anchorX}");
        Assert.True(left >= Math.Max(0, minX) - 2 && right <= maxX + 2, $"{align}: ink spans {left}..{right}, expected within {minX}..{maxX}");
        Assert.True(right - left > 150, "nine characters at 56 px are wider than 150 px");
        // The line is 56 pixels high round y 360, so it spans 332 to 388; the ink must begin near
        // its top and end near its bottom.
        Assert.InRange(top, 330, 350);
        Assert.InRange(bottom, 370, 392);
        // Up to 12 pixels are allowed between the anchor and the ink, since a glyph need not begin
        // at the very edge of its advance.
        if (align == TextAlign.Left)
            Assert.InRange(left, anchorX, anchorX + 12);
        if (align == TextAlign.Right)
            Assert.InRange(right, anchorX - 12, anchorX);
    }

    /// <summary>
    /// The wall covers about 94 percent of the viewport in the first case and about 33 percent in
    /// the second.
    /// </summary>
    public static TheoryData<string, float, float> BackdropsOverLastFrame => new()
    {
        // The viewport is 11.38 x 6.4 units and the wall 11 x 6.2: drawn as it is, it leaves thin strips, filled
        // around it; at half its size much of the viewport, cleared whole before it is drawn.
        { "nearly the whole viewport", 1f, 1f },
        { "half the viewport", 0.55f, 0.65f },
    };

    [Theory]
    [MemberData(nameof(BackdropsOverLastFrame))]
    public void An_opaque_backdrop_over_an_uncleared_window_leaves_nothing_of_the_last_frame_around_it(string name, float scaleX, float scaleY)
    {
        RaylibSession.SkipWithoutDisplay();
        var frame = _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var r = fixture.Renderer;
            // Both buffers of the window hold a magenta frame first.
            for (int i = 0; i < 2; i++)
            {
                // Magenta shares no look with the sky or the red wall, so any of it left over
                // fails a probe.
                r.BeginFrame(FullWindow, Sky);
                r.DrawRect(Vector2.Zero, new Vector2(20, 12), new Color(1, 0, 1, 1));
                r.EndFrame();
            }
            r.BeginFrame(FullWindow, Sky);
            r.DrawSprite(new SpriteDraw(fixture.Wall, Matrix3x2.CreateScale(scaleX, scaleY), Color.White, false));
            r.FlushDrawing();
            var pixels = ScreenPixels.Capture();
            r.EndFrame();
            return pixels;
        });

        // Half the wall's size in pixels, cut to whole numbers: 618 x 348 unscaled, 340 x 226 in
        // the smaller case. The last two probes lie 3 pixels beyond that, just outside the left
        // and bottom edges; the other four are at the window's rim.
        int halfWidth = (int)(scaleX * 11f * 112.5f / 2f), halfHeight = (int)(scaleY * 6.2f * 112.5f / 2f);
        Assert.True(ScreenPixels.Near(frame[640, 360], Red), $"{name}: backdrop {ScreenPixels.Describe(frame[640, 360])}");
        foreach (var (x, y) in new[] { (2, 360), (1277, 360), (640, 1), (640, 718), (640 - halfWidth - 3, 360), (640, 360 + halfHeight + 3) })
            Assert.True(ScreenPixels.Near(frame[x, y], Sky.ToTuple()), $"{name}: at ({x}, {y}) {ScreenPixels.Describe(frame[x, y])}");
    }

    [Fact]
    public void Texture_switches_count_only_changes_between_atlases()
    {
        RaylibSession.SkipWithoutDisplay();
        _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var r = fixture.Renderer;
            r.BeginFrame(FullWindow, Sky);
            for (int i = 0; i < 5; i++)
                r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.CreateTranslation(i - 2, 0), Color.White, false));
            r.EndFrame();
            // The counters describe the frame that ended last, so they are read after EndFrame.
            // Five draws from one atlas give no switch: taking up the first texture is not
            // counted.
            Assert.Equal(0, r.TextureSwitchesLastFrame);
            Assert.Equal(5, r.DrawCallsLastFrame);

            r.BeginFrame(FullWindow, Sky);
            for (int i = 0; i < 5; i++)
                r.DrawSprite(new SpriteDraw(i % 2 == 0 ? fixture.Quarters : fixture.OtherCollection, Matrix3x2.CreateTranslation(i - 2, 0), Color.White, false));
            r.EndFrame();
            // The pictures alternate between two collections, so each of the five draws but the
            // first changes the atlas.
            Assert.Equal(4, r.TextureSwitchesLastFrame);
        });
    }

    [Fact]
    public void The_atlas_is_rebuilt_for_a_new_window_size_only_past_fifteen_percent_and_still_draws_in_place()
    {
        RaylibSession.SkipWithoutDisplay();
        _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var r = fixture.Renderer;
            void Draw(ScreenView view)
            {
                r.BeginFrame(view, Sky);
                r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.Identity, Color.White, false));
                r.EndFrame();
            }

            Draw(FullWindow);
            Assert.Equal(1, r.AtlasBuilds);
            Draw(FullWindow with { WindowHeight = 690 }); // ppu 107.8: 4 % smaller
            // Waiting and then drawing again gives a rebuild, had one been asked for, the time to
            // finish and be counted, so the 1 below means that none was started.
            r.WaitForAtlasRebuilds();
            Draw(FullWindow with { WindowHeight = 690 });
            Assert.Equal(1, r.AtlasBuilds);

            var smaller = FullWindow with { WindowWidth = 960, WindowHeight = 540 }; // ppu 84.4: 25 % smaller
            Draw(smaller);
            r.WaitForAtlasRebuilds();
            // Written out instead of calling Draw, because the screen must be captured between the
            // drawing and EndFrame.
            r.BeginFrame(smaller, Sky);
            r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.Identity, Color.White, false));
            var frame = ScreenPixels.Capture();
            r.EndFrame();
            Assert.Equal(2, r.AtlasBuilds);
            // The 960x540 view fills the window's top-left; the sprite's centre is (480, 270), 84 px per unit.
            Assert.True(ScreenPixels.Near(frame[480 - 42, 270 - 42], Red), ScreenPixels.Describe(frame[438, 228]));
            // 42 pixels are half a unit at this size, the middle of the bottom-right quarter. Both
            // probes together show that the new atlas is drawn at the right place and scale.
            Assert.True(ScreenPixels.Near(frame[480 + 42, 270 + 42], Yellow), ScreenPixels.Describe(frame[522, 312]));
        });
    }

    [Fact]
    public void On_a_screen_of_two_pixels_a_point_the_pictures_are_drawn_at_twice_the_pixels_where_they_were_and_directly()
    {
        RaylibSession.SkipWithoutDisplay();
        // This window has one pixel a point; the scale of a Retina screen is set instead of read, through the
        // same drawing as there. The framebuffer stays the window's size, so the pictures shrink back onto it.
        var (frame, ppu, canvasFrames) = _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var r = fixture.Renderer;
            r.RenderScaleOverride = 2f;
            // The same frame again and again, which at one pixel a point would be copied from the kept canvas.
            for (int i = 0; i < 4; i++)
            {
                r.BeginFrame(FullWindow, Sky);
                r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.Identity, Color.White, false));
                r.EndFrame();
            }
            long canvas = r.CanvasFrames;
            r.BeginFrame(FullWindow, Sky);
            r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.Identity, Color.White, false));
            r.FlushDrawing();
            var last = ScreenPixels.Capture();
            r.EndFrame();
            return (last, r.AtlasFor(fixture.Quarters)!.PixelsPerUnit, canvas);
        });

        Assert.Equal(2 * FullWindow.PixelsPerUnit, ppu);
        var probes = new[] { ((584, 304), Red), ((696, 304), Green), ((584, 416), Blue), ((696, 416), Yellow), ((640, 200), Sky.ToTuple()) };
        foreach (var ((x, y), expected) in probes)
            Assert.True(ScreenPixels.Near(frame[x, y], expected), $"pixel ({x}, {y}) is {ScreenPixels.Describe(frame[x, y])}, expected {expected}");
        // The kept canvas is a picture of the window in points; such a screen draws every frame directly.
        Assert.Equal(0, canvasFrames);
    }

    [Fact]
    public void A_very_large_window_reuses_an_atlas_drawn_at_the_largest_size_and_a_small_one_gets_its_own_again()
    {
        RaylibSession.SkipWithoutDisplay();
        _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var r = fixture.Renderer;
            // Draws twice with a wait between: the first frame can ask for a new atlas, and the
            // second can take it up. The build count and AtlasFor are therefore settled for this
            // view when Draw returns.
            void Draw(ScreenView view)
            {
                r.BeginFrame(view, Sky);
                r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.Identity, Color.White, false));
                r.EndFrame();
                r.WaitForAtlasRebuilds();
                r.BeginFrame(view, Sky);
                r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.Identity, Color.White, false));
                r.EndFrame();
            }

            Draw(FullWindow);
            var huge = FullWindow with { WindowWidth = 16384, WindowHeight = 16384 }; // 2,560 px per unit
            Draw(huge);
            Assert.Equal(2, r.AtlasBuilds);
            // The atlas stops at MaxPixelsPerUnit however large the window is, so the next huge
            // view finds a fitting one and the count stays at 2.
            Assert.Equal(AtlasCache.MaxPixelsPerUnit, r.AtlasFor(fixture.Quarters)!.PixelsPerUnit);
            Draw(huge with { WindowHeight = 12000 });
            Assert.Equal(2, r.AtlasBuilds);
            Draw(FullWindow);
            // Going back to the normal size builds a third atlas instead of shrinking the capped
            // one.
            Assert.Equal(3, r.AtlasBuilds);
            Assert.Equal(FullWindow.PixelsPerUnit, r.AtlasFor(fixture.Quarters)!.PixelsPerUnit, 3);
        });
    }

    [Fact]
    public void Uploaded_atlas_pages_hold_each_picture_at_its_source_rectangle()
    {
        RaylibSession.SkipWithoutDisplay();
        _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var collection = fixture.Art.FindCollection("fixture")!;
            // The same pixels serve as the source of the upload and as the expected values below.
            var pixels = AtlasPixels.Build(collection, 112.5f);
            using var atlas = TextureAtlas.Upload(pixels);

            Assert.Equal(pixels.Pages.Count, atlas.PageCount);
            for (int p = 0; p < atlas.PageCount; p++)
            {
                // Copies the page back from the graphics card into an image that must be unloaded
                // by hand, hence the finally block, which also runs when an assertion fails.
                var image = Raylib_cs.Raylib.LoadImageFromTexture(atlas.Page(p));
                try
                {
                    Assert.Equal((pixels.Pages[p].Width, pixels.Pages[p].Height), (image.Width, image.Height));
                    foreach (var picture in collection.Pictures)
                    {
                        var region = atlas.Region(picture.Index);
                        // A picture lies on one page; the loop reaches it when p is that page.
                        if (region.Page != p)
                            continue;
                        // A quarter of the way in from the top left stays off the region's edges.
                        // Both sides read the same whole pixel with no filtering or blending
                        // between, so they must match exactly.
                        int x = (int)(region.X + region.Width * 0.25f), y = (int)(region.Y + region.Height * 0.25f);
                        var gpu = Raylib_cs.Raylib.GetImageColor(image, x, y);
                        var cpu = pixels.Pages[p].PixelAt(x, y);
                        Assert.Equal(cpu, (gpu.R, gpu.G, gpu.B, gpu.A));
                    }
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            }
        });
    }

    [Fact]
    public void The_3D_pass_draws_inside_the_viewport_and_leaves_2D_drawing_as_it_was()
    {
        RaylibSession.SkipWithoutDisplay();
        var view = new ScreenView(1600, 720, Vector2.Zero);
        var frame = DrawFixture(view, r =>
        {
            r.Draw3D(new OneCubeScene());
            // Drawn after the 3D pass to show that the pass leaves neither its camera nor its
            // depth test behind for 2D drawing.
            r.DrawSprite(new SpriteDraw(r.Quarters, Matrix3x2.CreateTranslation(4, 2), Color.White, false));
        }, Color.Black);

        // The viewport is x 160..1440; its centre (800, 360) looks straight at the cube.
        Assert.True(ScreenPixels.Near(frame[800, 360], Red, 20), $"cube centre {ScreenPixels.Describe(frame[800, 360])}");
        Assert.True(ScreenPixels.Near(frame[800, 80], Black), $"above the cube {ScreenPixels.Describe(frame[800, 80])}");
        Assert.True(ScreenPixels.Near(frame[100, 360], Black), "left bar");
        // 2D after 3D: the sprite at (4, 2) is centred on (800 + 450, 360 - 225).
        Assert.True(ScreenPixels.Near(frame[1250 - 56, 135 - 56], Red), ScreenPixels.Describe(frame[1194, 79]));
        // Only the left quarters are probed: the right ones would be at x 1306, outside the
        // 1280-wide window.
        Assert.True(ScreenPixels.Near(frame[1250 - 56, 135 + 56], Blue), ScreenPixels.Describe(frame[1194, 191]));
    }

    [Fact]
    public void Level_ground_hides_a_buried_hill_and_a_yard_over_it_shows_whole()
    {
        RaylibSession.SkipWithoutDisplay();
        var frame = DrawFixture(FullWindow, r => r.Draw3D(new BuriedHillScene()), BuriedHillScene.Sky);

        // Down the middle of the picture: sky, the hill's top, the ground up to the hill, the yard to the bottom.
        // The ground is drawn before the yard over it and the hill is half below the ground, as in the fire yard;
        // what each hides must stay hidden, and none of what shows may go missing.
        var bands = new List<(string Name, int Rows)>();
        // Walks down the middle column and joins neighbouring rows of one colour into a band, so a
        // torn or wrongly hidden surface shows up as an extra, missing or repeated band.
        for (int y = 0; y < RaylibSession.Height; y++)
        {
            var px = frame[RaylibSession.Width / 2, y];
            // For an unknown colour FirstOrDefault gives a default tuple whose Name is null, so
            // the colour's description becomes the band's name and appears in the failure message.
            string name = BuriedHillScene.Colours.FirstOrDefault(c => ScreenPixels.Near(px, c.Rgb, 3)).Name ?? ScreenPixels.Describe(px);
            if (bands.Count > 0 && bands[^1].Name == name)
                bands[^1] = (name, bands[^1].Rows + 1);
            else
                bands.Add((name, 1));
        }
        Assert.Equal(new[] { "sky", "hill", "ground", "yard" }, bands.Select(b => b.Name));
        // At least 20 rows each, so that a thin sliver does not count as showing a surface.
        Assert.All(bands, b => Assert.True(b.Rows >= 20, $"{b.Name}: {b.Rows} rows"));
    }

    [Fact]
    public void What_earlier_frames_left_in_the_depths_never_hides_a_later_frame()
    {
        RaylibSession.SkipWithoutDisplay();
        // A cube going away from the camera frame by frame, behind a nearer cube's place the frame before: were
        // the last frame's depths still in force, the farther cube would be hidden by a cube no longer there. Run
        // past a few clears, and through a change of viewport, which makes the next frame clear.
        var letterboxed = new ScreenView(1600, 720, Vector2.Zero);
        var centres = new List<string>();
        bool shared = false;
        _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            // Enough frames for three full rounds of SharedFrames and two more, so the shared
            // clear comes round several times.
            for (int frame = 0; frame < 3 * WindowDepths.SharedFrames + 2; frame++)
            {
                // A single letterboxed frame, the last of the second round, changes the viewport
                // there and back again.
                var view = frame == 2 * WindowDepths.SharedFrames - 1 ? letterboxed : FullWindow;
                fixture.Renderer.BeginFrame(view, Sky);
                fixture.Renderer.Draw3D(new GoingAwayScene(frame));
                fixture.Renderer.FlushDrawing();
                var pixels = ScreenPixels.Capture();
                fixture.Renderer.EndFrame();
                // The probe follows the viewport's centre: with bars of 160 pixels it moves from x
                // 640 to 800.
                var (x, y) = view == letterboxed ? (800, 360) : (640, 360);
                var px = pixels[x, y];
                // Each frame's result is kept as a word and checked after the loop, so a failure
                // shows which frames went wrong. Blue means that the cube behind won.
                centres.Add(ScreenPixels.Near(px, Red) ? "red" : ScreenPixels.Near(px, Blue) ? "blue" : ScreenPixels.Describe(px));
                shared = fixture.Renderer.DepthsShared;
            }
        });
        _output.WriteLine($"clears shared by {(shared ? WindowDepths.SharedFrames : 1)} frames");
        // Within a frame the depths still order what it draws: the red cube in front of the blue one behind it.
        Assert.All(centres, c => Assert.Equal("red", c));
    }

    /// <summary>A red cube that lies farther from the camera every frame, and a larger blue one behind it, drawn after it.</summary>
    private sealed class GoingAwayScene(int frame) : I3DScene
    {
        public void Draw(I3DDrawList draw)
        {
            // Sizes grow with the distance, so both cubes keep about the same size on screen. In
            // frame 0 the red one spans z 1.8 to 2.2 and the blue one 2.6 to 3.4; blue is drawn
            // last, so only the depth test keeps it behind.
            float distance = 2f + frame;
            draw.SetCamera(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 45f);
            draw.Cube(new Vector3(0, 0, distance), new Vector3(0.2f * distance), Quaternion.Identity, new Color(1, 0, 0, 1));
            draw.Cube(new Vector3(0, 0, 1.5f * distance), new Vector3(0.4f * distance), Quaternion.Identity, new Color(0, 0, 1, 1));
        }
    }

    private sealed class BuriedHillScene : I3DScene
    {
        public static readonly Color Sky = new(20 / 255f, 26 / 255f, 51 / 255f, 1f);
        private static readonly Color Hill = new(30 / 255f, 60 / 255f, 70 / 255f, 1f);
        private static readonly Color Ground = new(79 / 255f, 179 / 255f, 106 / 255f, 1f);
        private static readonly Color Yard = new(200 / 255f, 150 / 255f, 60 / 255f, 1f);

        /// <summary>
        /// The same four colours in bytes, as they are read from the screen. They must be changed
        /// together with the fields above.
        /// </summary>
        public static readonly (string Name, (int, int, int) Rgb)[] Colours =
            [("sky", (20, 26, 51)), ("hill", (30, 60, 70)), ("ground", (79, 179, 106)), ("yard", (200, 150, 60))];

        public void Draw(I3DDrawList draw)
        {
            draw.SetCamera(new Vector3(0, 4, -10), new Vector3(0, 1, 10), Vector3.UnitY, 50f);
            // The plane takes one colour for each grid corner: 4 slices make 5 x 5 = 25 of them,
            // and the yard's 2 slices 3 x 3 = 9. Equal colours keep each surface flat, so a band
            // can be recognised by one colour.
            draw.ShadedPlane(Vector3.Zero, new Vector2(80, 80), 4, Enumerable.Repeat(Ground, 25).ToArray());
            // Only 0.005 units above the ground, so the depths must be fine enough to tell the two
            // apart.
            draw.ShadedPlane(new Vector3(0, 0.005f, 0), new Vector2(10, 10), 2, Enumerable.Repeat(Yard, 9).ToArray());
            // Reaching from behind the ground's far edge (z 40) in under it.
            draw.Sphere(new Vector3(0, -10, 50), 15f, Hill);
        }
    }

    [Fact]
    public void Drawing_the_same_frame_again_allocates_nothing()
    {
        RaylibSession.SkipWithoutDisplay();
        var allocated = _session.InWindow(() =>
        {
            using var fixture = new RenderFixture();
            var scene = new OneCubeScene();
            // The delegates and the scene are made before the frames begin, so their own
            // allocations are not measured.
            var parts = new (string Name, Action<RaylibRenderer> Draw)[]
            {
                ("sprite", r => r.DrawSprite(new SpriteDraw(fixture.Quarters, Matrix3x2.CreateTranslation(1, 0), new Color(1, 1, 1, 0.8f), true))),
                ("particle", r => r.DrawParticle(new ParticleDraw(fixture.Disc, new Vector2(-2, 1), 0.5f, 30f, Color.White))),
                ("dot", r => r.DrawParticle(new ParticleDraw(null, new Vector2(-2, -1), 0.5f, 0f, Color.White))),
                ("rectangle", r => r.DrawRect(new Vector2(2, 2), new Vector2(1, 0.5f), Color.White, 0.1f)),
                ("text", r => r.DrawText("Test Ad | Tiny Trains", new Vector2(0, 2.5f), 0.3f, Color.White)),
                ("two lines", r => r.DrawText("Thanks for\nwatching", new Vector2(0, -2.5f), 0.3f, Color.White)),
                ("3D pass", r => r.Draw3D(scene)),
            };
            var bytes = new Dictionary<string, long>();
            // Each frame overwrites the figures of the one before, so only the third counts, after
            // the atlas and other first-time work is done.
            for (int frame = 0; frame < 3; frame++)
            {
                fixture.Renderer.BeginFrame(FullWindow, Sky);
                foreach (var (name, draw) in parts)
                {
                    // Counts this thread's allocations only, and only around the draw call:
                    // BeginFrame, EndFrame and the dictionary's own work stay outside the
                    // measurement.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    draw(fixture.Renderer);
                    bytes[name] = GC.GetAllocatedBytesForCurrentThread() - before;
                }
                fixture.Renderer.EndFrame();
            }
            return bytes;
        });

        Assert.All(allocated, p => Assert.True(p.Value == 0, $"{p.Key}: {p.Value} bytes on the third frame"));
    }

    /// <summary>One fixture picture drawn untinted over the whole window, and the pixels its draw covered.</summary>
    private (ScreenPixels Frame, double Pixels) DrawCounted(Func<RenderFixture, ArtPicture> picture, Matrix3x2 transform, bool flipX)
    {
        double pixels = 0;
        var frame = DrawFixture(FullWindow, r =>
        {
            r.Renderer.DrawSprite(new SpriteDraw(picture(r), transform, Color.White, flipX));
            // Flushed here so that the sprite is in the counter when it is read; DrawFixture's own
            // flush comes too late for that.
            r.Renderer.FlushDrawing();
            pixels = r.Renderer.PixelsDrawnSoFar;
        });
        return (frame, pixels);
    }

    /// <summary>
    /// The fixture, with its renderer and atlases, is new for each call and disposed before the
    /// capture is returned, so the caller probes a plain copy of the screen and nothing is carried
    /// over from an earlier call.
    /// </summary>
    private ScreenPixels DrawFixture(ScreenView view, Action<RenderFixture> draw, Color? background = null) => _session.InWindow(() =>
    {
        using var fixture = new RenderFixture();
        fixture.Renderer.BeginFrame(view, background ?? Sky);
        draw(fixture);
        // The viewport's background is filled with the first draw, or at the end of the frame when there is none.
        fixture.Renderer.FlushDrawing();
        var frame = ScreenPixels.Capture();
        fixture.Renderer.EndFrame();
        return frame;
    });

    /// <summary>A renderer over the fixture pictures.</summary>
    private sealed class RenderFixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the art is there when the
        /// renderer is made from it.
        /// </summary>
        private readonly FixturePictures _pictures = new();

        public RenderFixture()
        {
            Renderer = new RaylibRenderer(Art, new Log(new CapturingLogSink()));
        }

        public ArtLibrary Art => _pictures.Art;

        public RaylibRenderer Renderer { get; }

        public ArtPicture Quarters => _pictures.Quarters;

        public ArtPicture Disc => _pictures.Disc;

        public ArtPicture White => _pictures.White;

        public ArtPicture Corner => _pictures.Corner;

        public ArtPicture Wall => _pictures.Wall;

        public ArtPicture OtherCollection => _pictures.OtherCollection;

        /// <summary>
        /// This and the next four methods only pass the call on, so that a test can draw on the
        /// fixture directly; Renderer is there for frames, flushing and counters.
        /// </summary>
        public void DrawSprite(in SpriteDraw sprite) => Renderer.DrawSprite(sprite);

        public void DrawParticle(in ParticleDraw particle) => Renderer.DrawParticle(particle);

        public void DrawRect(Vector2 center, Vector2 size, Color color, float radius) => Renderer.DrawRect(center, size, color, radius);

        public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align) => Renderer.DrawText(text, position, height, color, align);

        public void Draw3D(I3DScene scene) => Renderer.Draw3D(scene);

        public void Dispose()
        {
            // The renderer goes first, since it was built over the pictures' art.
            Renderer.Dispose();
            _pictures.Dispose();
        }
    }

    private sealed class OneCubeScene : I3DScene
    {
        public void Draw(I3DDrawList draw)
        {
            // The camera looks along the z axis at the origin, so the cube fills the viewport's
            // centre. The cube is turned about that same axis, which keeps one face square to the
            // camera.
            draw.SetCamera(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 45f);
            draw.Cube(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), new Color(1, 0, 0, 1));
            // The remaining shapes stand aside from the centre. They bring the other drawing calls
            // into the pass, so the allocation test measures those as well.
            draw.Sphere(new Vector3(-3, 0, -2), 0.5f, new Color(0, 0, 1, 1));
            draw.Cylinder(new Vector3(3, -1, -2), 0.3f, 0.5f, 1f, new Color(0, 1, 0, 1));
            draw.Plane(new Vector3(0, -2, 0), new Vector2(4, 4), new Color(0.3f, 0.3f, 0.3f, 1));
            draw.Billboard(null, new Vector3(2, 1.5f, 0), 0.8f, new Color(1, 1, 0, 1), additive: true);
        }
    }
}
