using SkiaSharp;
using TinyGarage.Platform.Content;

namespace TinyGarage.Desktop;

/// <summary>
/// The game's icon, the mascot's head on a sky tile (content/icon/tinygarage.svg): set on the window, and drawn
/// into the packages' icon files.
/// </summary>
public static class GameIcon
{
    /// <summary>Edge of the window icon in pixels: sharp in title bars and task bars, small to hand over.</summary>
    public const int WindowSize = 64;

    public static string PathIn(string contentRoot) => Path.Combine(contentRoot, "icon", "tinygarage.svg");

    /// <summary>How messages name the icon.</summary>
    public const string Display = "icon/tinygarage.svg";

    /// <summary>
    /// Checks the icon as every picture is checked, at start-up beside the art; a missing icon costs the window its
    /// icon (and says so), a bad one stops the start.
    /// </summary>
    /// <returns>Whether there is an icon to draw.</returns>
    public static bool Check(string contentRoot)
    {
        if (OptionalContent.Read(PathIn(contentRoot), "icon", SvgCheck.MaxFileBytes, "picture") is not { } document)
            return false;
        SvgCheck.Check(document, Display);
        return true;
    }

    /// <summary>The icon drawn to a square of size pixels, premultiplied; through the same check as the art.</summary>
    public static SKBitmap Draw(string svgPath, int size)
    {
        // Through the content gate; a missing icon costs the window its icon, it does not stop the start.
        byte[] document = OptionalContent.Read(svgPath, "icon", SvgCheck.MaxFileBytes, "picture")
            ?? throw new FileNotFoundException($"The icon {svgPath} is missing.");
        using var svg = CheckedSvg.Load(document, Display);
        var drawing = svg.Picture!;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var cull = drawing.CullRect;
        canvas.Scale(size / Math.Max(cull.Width, 1f), size / Math.Max(cull.Height, 1f));
        canvas.DrawPicture(drawing);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(string svgPath, int size)
    {
        using var bitmap = Draw(svgPath, size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The icon as straight (unpremultiplied) RGBA rows, top row first: what a window icon takes.</summary>
    public static byte[] Rgba(string svgPath, int size)
    {
        using var bitmap = Draw(svgPath, size);
        byte[] pixels = bitmap.Bytes;
        SvgRasterizer.Unpremultiply(pixels);
        return pixels;
    }
}
