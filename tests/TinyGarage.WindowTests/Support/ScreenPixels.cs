/*
 * Copies the pixels drawn so far in the current frame into a managed array, so that a test can
 * check colours by screen position. Capture is the only way to get an instance; the indexer then
 * reads that copy, while Near and Describe compare and report single colours.
 */
using Raylib_cs;

namespace TinyGarage.WindowTests.Support;

/// <summary>A copy of the back buffer, read after the draws and before EndDrawing swaps it away.</summary>
internal sealed class ScreenPixels
{
    private readonly Color[] _pixels;

    private ScreenPixels(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Pixels lie row by row, so without the bounds check x = Width would silently read the first
    /// pixel of the next row.
    /// </summary>
    public Color this[int x, int y] =>
        x >= 0 && y >= 0 && x < Width && y < Height ? _pixels[y * Width + x] : throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside the {Width}x{Height} screen");

    public static unsafe ScreenPixels Capture()
    {
        // Raylib batches its draws; flushing first puts shapes still queued into the image read
        // back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++)
                copy[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new ScreenPixels(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>True when every channel is within tolerance of the expected colour.</summary>
    public static bool Near(Color actual, (int R, int G, int B) expected, int tolerance = 12) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    public static string Describe(Color c) => $"({c.R},{c.G},{c.B},{c.A})";
}
