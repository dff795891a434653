using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>The warm-up the program starts first thing: it must really draw its shapes, or it warms nothing.</summary>
public class DrawingWarmUpTests
{
    [Fact]
    public async Task The_warm_up_picture_draws_its_gradient_panel_path_and_circle()
    {
        var raster = await SvgRasterizer.WarmUp();

        // 40 x 20 SVG units at 100 pixels per world unit (100 SVG units): 40 x 20 pixels inside the border.
        Assert.Equal(40 + 2 * SvgRasterizer.Border, raster.Width);
        Assert.Equal(20 + 2 * SvgRasterizer.Border, raster.Height);
        int b = SvgRasterizer.Border;
        var (r, g, _, a) = raster.PixelAt(b + 36, b + 10);
        Assert.True(a == 255 && r > 200 && g > 40, $"the gradient panel's right end is ({r},{g},{a})");
        // The white path over the panel's left half, and the green circle.
        int white = 0;
        for (int x = b + 4; x < b + 20; x++)
        {
            for (int y = b + 6; y < b + 15; y++)
            {
                var p = raster.PixelAt(x, y);
                if (p.R > 240 && p.G > 240 && p.B > 240)
                    white++;
            }
        }
        Assert.True(white > 10, $"only {white} white pixels of the path");
        var (cr, cg, cb, ca) = raster.PixelAt(b + 30, b + 10);
        Assert.True(ca == 255 && cg > 150 && cr < 80 && cb > 100, $"the circle is ({cr},{cg},{cb},{ca})");
    }
}
