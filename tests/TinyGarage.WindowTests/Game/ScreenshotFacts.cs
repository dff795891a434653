using SkiaSharp;

namespace TinyGarage.WindowTests.Game;

/// <summary>What a screenshot shows, roughly: how colourful it is, and how much two screenshots differ.</summary>
public static class ScreenshotFacts
{
    /// <summary>Distinct colours (quantised to 4 bits a channel) over a grid of samples.</summary>
    public static int DistinctColours(SKBitmap image)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = image.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4));
            }
        }
        return seen.Count;
    }

    /// <summary>Share of sampled pixels that are not (nearly) black.</summary>
    public static double LitShare(SKBitmap image)
    {
        int lit = 0, all = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = image.GetPixel(x, y);
                all++;
                if (c.Red + c.Green + c.Blue > 60)
                    lit++;
            }
        }
        return all == 0 ? 0 : (double)lit / all;
    }

    /// <summary>Share of sampled pixels that differ clearly between two screenshots of the same size.</summary>
    public static double Difference(SKBitmap a, SKBitmap b)
    {
        int differ = 0, all = 0;
        int w = Math.Min(a.Width, b.Width), h = Math.Min(a.Height, b.Height);
        for (int y = 0; y < h; y += 4)
        {
            for (int x = 0; x < w; x += 4)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                all++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60)
                    differ++;
            }
        }
        return all == 0 ? 0 : (double)differ / all;
    }

    /// <summary>Share of the pixels of a square (centre and half side in pixels) that differ clearly between two screenshots.</summary>
    public static double Difference(SKBitmap a, SKBitmap b, System.Numerics.Vector2 centre, int half)
    {
        int differ = 0, all = 0;
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y += 2)
        {
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x += 2)
            {
                if (x < 0 || y < 0 || x >= Math.Min(a.Width, b.Width) || y >= Math.Min(a.Height, b.Height))
                    continue;
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                all++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60)
                    differ++;
            }
        }
        return all == 0 ? 0 : (double)differ / all;
    }
}
