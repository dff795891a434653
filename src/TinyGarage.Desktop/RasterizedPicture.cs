namespace TinyGarage.Desktop;

/// <summary>
/// One picture drawn to pixels: unpremultiplied RGBA rows, top row first. The drawing sits inside a transparent
/// border whose colour is bled from the edge, so bilinear filtering never pulls in black.
/// </summary>
public sealed class RasterizedPicture
{
    public RasterizedPicture(int width, int height, byte[] pixels, int border, float contentWidth, float contentHeight)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
        ContentWidth = contentWidth;
        ContentHeight = contentHeight;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, unpremultiplied.</summary>
    public byte[] Pixels { get; }

    /// <summary>Transparent pixels on every side of the drawing.</summary>
    public int Border { get; }

    /// <summary>Exact size of the drawing in pixels (the SVG size times the scale), not rounded.</summary>
    public float ContentWidth { get; }

    public float ContentHeight { get; }

    /// <summary>Whether every pixel more than <see cref="SvgRasterizer.OpaqueMargin"/> inside the drawing's edge is fully opaque.</summary>
    public bool Opaque { get; init; }

    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
