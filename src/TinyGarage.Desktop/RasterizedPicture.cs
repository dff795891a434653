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

    /// <summary>
    /// The part of the drawing a bilinear sample can see anything of, as shares of its width and height from its
    /// top-left corner (each between 0 and 1): every pixel that is not fully transparent, and the texel and a half
    /// around it that a sample reaches from, with half a texel to spare. Nothing is seen of an empty drawing.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom) DrawnPart()
    {
        int x0 = Width, x1 = -1, y0 = Height, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            int first = -1, last = -1;
            for (int x = 0; x < Width; x++)
            {
                if (Pixels[row + x * 4 + 3] == 0)
                    continue;
                if (first < 0)
                    first = x;
                last = x;
            }
            if (first < 0)
                continue;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        if (x1 < 0)
            return (0, 0, 0, 0);
        float Share(float texel, float size) => size > 0 ? Math.Clamp((texel - Border) / size, 0f, 1f) : 0f;
        return (Share(x0 - 1, ContentWidth), Share(y0 - 1, ContentHeight), Share(x1 + 2, ContentWidth), Share(y1 + 2, ContentHeight));
    }

    /// <summary>
    /// How far the corners of the drawn part can be cut off at 45 degrees with nothing seen lost: for each corner,
    /// in texels along either edge, the least L1 distance from that corner to what a sample can see of any pixel
    /// that is not fully transparent (the reach <see cref="DrawnPart"/> allows for). A round picture loses about
    /// a sixth of its drawn square this way.
    /// </summary>
    public (float TopLeft, float TopRight, float BottomLeft, float BottomRight) CornerCuts() => CornerCuts(DrawnPart());

    /// <summary>The same, for the drawn part already found.</summary>
    public (float TopLeft, float TopRight, float BottomLeft, float BottomRight) CornerCuts((float Left, float Top, float Right, float Bottom) drawn)
    {
        var (left, top, right, bottom) = drawn;
        if (right <= left || bottom <= top)
            return (0, 0, 0, 0);
        // The drawn part's edges in texels of the whole raster.
        float l = Border + left * ContentWidth, r = Border + right * ContentWidth;
        float t = Border + top * ContentHeight, b = Border + bottom * ContentHeight;
        float topLeft = float.MaxValue, topRight = float.MaxValue, bottomLeft = float.MaxValue, bottomRight = float.MaxValue;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            float up = MathF.Max(y - 1, t) - t, down = b - MathF.Min(y + 2, b);
            for (int x = 0; x < Width; x++)
            {
                if (Pixels[row + x * 4 + 3] == 0)
                    continue;
                float fromLeft = MathF.Max(x - 1, l) - l, fromRight = r - MathF.Min(x + 2, r);
                topLeft = MathF.Min(topLeft, fromLeft + up);
                topRight = MathF.Min(topRight, fromRight + up);
                bottomLeft = MathF.Min(bottomLeft, fromLeft + down);
                bottomRight = MathF.Min(bottomRight, fromRight + down);
            }
        }
        return (topLeft, topRight, bottomLeft, bottomRight);
    }

    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
