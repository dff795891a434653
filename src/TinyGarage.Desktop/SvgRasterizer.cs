using SkiaSharp;
using TinyGarage.Platform.Content;

namespace TinyGarage.Desktop;

/// <summary>Draws SVG pictures to pixels with Svg.Skia at a given number of window pixels per world unit.</summary>
public static class SvgRasterizer
{
    /// <summary>Transparent pixels kept around each drawing so filtering at its edge sees bled colour, not a neighbour.</summary>
    public const int Border = 1;

    /// <summary>
    /// Pixels along a drawing's edge that are not counted when telling whether it is opaque: its smoothed edge,
    /// and the neighbours a filtered sample there reaches.
    /// </summary>
    public const int OpaqueMargin = 3;

    /// <summary>How far edge colour is spread into transparent pixels; enough for bilinear sampling with some minification.</summary>
    private const int BleedPasses = 3;

    // Shapes with a gradient, a stroke and a path: what the game's pictures are made of. No text: the
    // pictures hold their words as outlines, and starting the font machinery would cost more than all the rest.
    private const string WarmUpSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\">" +
        "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#fa0\"/><stop offset=\"1\" stop-color=\"#f50\"/></linearGradient></defs>" +
        "<rect x=\"1\" y=\"1\" width=\"38\" height=\"18\" rx=\"4\" fill=\"url(#g)\" stroke=\"#333\" stroke-width=\"1.5\"/>" +
        "<path d=\"M4 15 L10 5 Q14 2 18 8 Z\" fill=\"#fff\" stroke-linejoin=\"round\"/>" +
        "<circle cx=\"30\" cy=\"10\" r=\"4\" fill=\"#06D6A0\"/></svg>";

    /// <summary>
    /// Draws one small picture on a worker thread, so that the SVG and font machinery is loaded and compiled while
    /// the game reads its content, instead of on the way to its first frame. Call it first thing; never waited for.
    /// </summary>
    public static Task<RasterizedPicture> WarmUp()
    {
        // Skia's own drawing warms up beside the SVG reading, which is the longer part.
        _ = Task.Run(WarmUpDrawing);
        return Task.Run(() => RasterizeText(WarmUpSvg, 40, 20, 100f));
    }

    private static void WarmUpDrawing()
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, 40, 20));
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Orange })
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(40, 0), [SKColors.Yellow, SKColors.Red], SKShaderTileMode.Clamp);
            canvas.DrawOval(new SKRect(2, 2, 38, 18), paint);
            paint.Shader = null;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 1.5f;
            canvas.DrawRoundRect(1, 1, 38, 18, 4, 4, paint);
        }
        using var drawing = recorder.EndRecording();
        Rasterize(drawing, 40, 20, 100f, ShelfPacker.DefaultMaxSize);
    }

    /// <summary>The scale from SVG user units to pixels.</summary>
    public static float ScaleFor(float pixelsPerUnit) => pixelsPerUnit / ArtPicture.SvgUnitsPerWorldUnit;

    /// <summary>
    /// Draws a picture of the art library from the bytes its loader read through the content gate and checked: the
    /// file is not read again, so what is drawn is what was checked, whatever the file has become since.
    /// </summary>
    public static RasterizedPicture Rasterize(ArtPicture picture, float pixelsPerUnit, int maxSize = ShelfPacker.DefaultMaxSize)
    {
        // The bytes the loader read and checked, never the file again; checked once more on their way to the
        // locked-down drawing library.
        using var svg = CheckedSvg.Load(picture.Document, $"art/{picture.Collection}/{Path.GetFileName(picture.Path)}");
        return Rasterize(svg.Picture!, picture.SvgSize.X, picture.SvgSize.Y, pixelsPerUnit, maxSize);
    }

    /// <summary>Draws an SVG document given as text (for checks that need no file), through the same check as the art.</summary>
    public static RasterizedPicture RasterizeText(string svgText, float svgWidth, float svgHeight, float pixelsPerUnit, int maxSize = ShelfPacker.DefaultMaxSize)
    {
        using var svg = CheckedSvg.Load(System.Text.Encoding.UTF8.GetBytes(svgText), "picture");
        return Rasterize(svg.Picture!, svgWidth, svgHeight, pixelsPerUnit, maxSize);
    }

    private static RasterizedPicture Rasterize(SKPicture drawing, float svgWidth, float svgHeight, float pixelsPerUnit, int maxSize)
    {
        float scale = ScaleFor(Math.Max(pixelsPerUnit, 0.01f));
        // A picture too big for one page is drawn smaller rather than dropped; it then looks a little soft.
        float room = maxSize - 2 * Border;
        scale = Math.Min(scale, Math.Min(room / Math.Max(svgWidth, 1e-3f), room / Math.Max(svgHeight, 1e-3f)));
        float contentWidth = svgWidth * scale, contentHeight = svgHeight * scale;
        int width = Math.Clamp((int)MathF.Ceiling(contentWidth - 1e-3f), 1, maxSize - 2 * Border) + 2 * Border;
        int height = Math.Clamp((int)MathF.Ceiling(contentHeight - 1e-3f), 1, maxSize - 2 * Border) + 2 * Border;

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(Border, Border);
            canvas.Scale(scale);
            // Svg.Skia records the document in user units starting at the view box origin.
            var cull = drawing.CullRect;
            if (cull.Width > 0 && cull.Height > 0 && (Math.Abs(cull.Width - svgWidth) > 0.5f || Math.Abs(cull.Height - svgHeight) > 0.5f))
                canvas.Scale(svgWidth / cull.Width, svgHeight / cull.Height);
            canvas.ClipRect(new SKRect(0, 0, cull.Width > 0 ? cull.Width : svgWidth, cull.Height > 0 ? cull.Height : svgHeight));
            canvas.DrawPicture(drawing);
            canvas.Flush();
        }

        byte[] pixels = bitmap.Bytes;
        Unpremultiply(pixels);
        BleedIntoTransparent(pixels, width, height, BleedPasses);
        return new RasterizedPicture(width, height, pixels, Border, contentWidth, contentHeight)
        {
            Opaque = IsOpaqueInside(pixels, width, Border + OpaqueMargin, Border + (int)contentWidth - OpaqueMargin, Border + OpaqueMargin, Border + (int)contentHeight - OpaqueMargin),
        };
    }

    /// <summary>Whether every pixel in columns [x0, x1) and rows [y0, y1) is fully opaque (false for an empty range).</summary>
    internal static bool IsOpaqueInside(byte[] rgba, int width, int x0, int x1, int y0, int y1)
    {
        if (x1 <= x0 || y1 <= y0)
            return false;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] != 255)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Turns premultiplied RGBA into straight RGBA, which is what the atlas stores and raylib blends.</summary>
    internal static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255)
                continue;
            for (int c = 0; c < 3; c++)
                rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the average colour of their visible neighbours (alpha stays 0), a few rings
    /// deep, so a bilinear sample across the edge of a shape mixes its own colour instead of black.
    /// </summary>
    internal static void BleedIntoTransparent(byte[] rgba, int width, int height, int passes)
    {
        var known = new bool[width * height];
        for (int p = 0; p < known.Length; p++)
            known[p] = rgba[p * 4 + 3] != 0;

        var newlyKnown = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            newlyKnown.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int p = y * width + x;
                    if (known[p])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int ny = y + dy;
                        if (ny < 0 || ny >= height)
                            continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            if (nx < 0 || nx >= width || (dx == 0 && dy == 0))
                                continue;
                            int q = ny * width + nx;
                            if (!known[q])
                                continue;
                            r += rgba[q * 4];
                            g += rgba[q * 4 + 1];
                            b += rgba[q * 4 + 2];
                            n++;
                        }
                    }
                    if (n == 0)
                        continue;
                    rgba[p * 4] = (byte)(r / n);
                    rgba[p * 4 + 1] = (byte)(g / n);
                    rgba[p * 4 + 2] = (byte)(b / n);
                    newlyKnown.Add(p);
                }
            }
            if (newlyKnown.Count == 0)
                break;
            foreach (int p in newlyKnown)
                known[p] = true;
        }
    }
}
