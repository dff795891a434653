/*
 * Draws one frame in which rectangles and words alternate, then checks that the renderer reports
 * no texture switch and that the large rounded panel is evenly filled. Drawing, pixel capture and
 * reading the count all happen inside the session.InWindow callback, which hands back both results
 * for the asserts that follow. The pixel check rebuilds the panel's outline from FullWindow, the
 * same view the frame was drawn with.
 */
using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>Rectangles drawn from the font's own texture: no texture switch between shapes and words, and no seams.</summary>
[Collection(RaylibCollection.Name)]
public class ShapeBatchingWindowTests(RaylibSession session)
{
    private static readonly ScreenView FullWindow = new(RaylibSession.Width, RaylibSession.Height, Vector2.Zero);
    private static readonly Color Sky = new(0.5f, 0.75f, 1f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    [Fact]
    public void Shapes_and_text_in_turn_need_no_texture_switch_and_a_rounded_panel_is_solid_to_its_corners()
    {
        RaylibSession.SkipWithoutDisplay();
        if (!File.Exists(RaylibRenderer.FontPath))
            Assert.Skip($"The text font is not installed ({RaylibRenderer.FontPath}).");
        var (switches, frame) = session.InWindow(() =>
        {
            using var folder = new FixtureFolder().Picture("fixture", "white", FixtureSvg.Solid(10, 10, "#ffffff"));
            var renderer = new RaylibRenderer(folder.LoadArt(), new Log(new CapturingLogSink()));
            try
            {
                renderer.BeginFrame(FullWindow, Sky);
                // What an ad banner does: panel, label, button, words, one after the other.
                renderer.DrawRect(new Vector2(0, 2.6f), new Vector2(11f, 0.8f), new Color(0.3f, 0.3f, 0.3f, 1f));
                renderer.DrawText("Test Ad", new Vector2(-4f, 2.6f), 0.3f, Color.White);
                renderer.DrawRect(new Vector2(4f, 2.6f), new Vector2(1.5f, 0.5f), new Color(1f, 0.5f, 0f, 1f), 0.25f);
                renderer.DrawText("Play", new Vector2(4f, 2.6f), 0.3f, Color.White);
                // Spans y from -1.5 to 1.5, clear of the banner, whose panel starts at 2.2, so no
                // other shape tints the sampled pixels.
                renderer.DrawRect(Vector2.Zero, new Vector2(6f, 3f), Blue, 1f);
                // Pixels are read while the frame is still open; the switch count is read only
                // after EndFrame.
                var pixels = ScreenPixels.Capture();
                renderer.EndFrame();
                return (renderer.TextureSwitchesLastFrame, pixels);
            }
            finally
            {
                renderer.Dispose();
            }
        });

        Assert.Equal(0, switches);
        // Every pixel of the rounded panel, its corner fans included, is the panel's colour (3 px in from its rim).
        var centre = FullWindow.WorldToScreen(Vector2.Zero);
        // Half sizes and radius repeat the 6 by 3 panel with radius 1 drawn above, so change them
        // together.
        float ppu = FullWindow.PixelsPerUnit, halfW = 3f * ppu, halfH = 1.5f * ppu, radius = ppu, margin = 3f;
        int bad = 0;
        string? first = null;
        for (float dy = -halfH + margin; dy <= halfH - margin; dy += 2)
        {
            for (float dx = -halfW + margin; dx <= halfW - margin; dx += 2)
            {
                // Distance beyond the corner circle's centre on each axis, zero along the straight
                // sides. With ppu 100, the point (280, 130) gives (80, 80): 12800 exceeds 97
                // squared, 9409, so it is skipped as outside the rounding.
                float cx = MathF.Max(MathF.Abs(dx) - (halfW - radius), 0), cy = MathF.Max(MathF.Abs(dy) - (halfH - radius), 0);
                if (cx * cx + cy * cy > (radius - margin) * (radius - margin))
                    continue;
                var px = frame[(int)(centre.X + dx), (int)(centre.Y + dy)];
                if (!ScreenPixels.Near(px, (0, 0, 255)))
                {
                    bad++;
                    // Keeps the first mismatch for the failure message while the count goes on.
                    first ??= $"({centre.X + dx:0}, {centre.Y + dy:0}) is {ScreenPixels.Describe(px)}";
                }
            }
        }
        Assert.True(bad == 0, $"{bad} pixels of the panel are off its colour, first {first}");
    }
}
