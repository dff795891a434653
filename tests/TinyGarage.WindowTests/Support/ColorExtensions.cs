using TinyGarage.Platform;

namespace TinyGarage.WindowTests.Support;

internal static class ColorExtensions
{
    /// <summary>An opaque engine colour as the 0..255 channels a screen pixel of it has.</summary>
    public static (int R, int G, int B) ToTuple(this Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
}
