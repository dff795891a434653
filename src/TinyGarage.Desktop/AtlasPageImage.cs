namespace TinyGarage.Desktop;

/// <summary>One atlas page in memory: unpremultiplied RGBA rows, top row first.</summary>
public sealed record AtlasPageImage(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
