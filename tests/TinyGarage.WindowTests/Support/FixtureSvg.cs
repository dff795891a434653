using System.Globalization;

namespace TinyGarage.WindowTests.Support;

/// <summary>Small SVG documents whose pixels are known, so a test can say what colour belongs where.</summary>
internal static class FixtureSvg
{
    public static string Solid(float width, float height, string fill) =>
        Document(width, height, $"<rect x=\"0\" y=\"0\" width=\"{F(width)}\" height=\"{F(height)}\" fill=\"{fill}\"/>");

    /// <summary>Four coloured quarters: red top-left, green top-right, blue bottom-left, yellow bottom-right.</summary>
    public static string Quarters(float width, float height)
    {
        float hw = width / 2, hh = height / 2;
        return Document(width, height,
            $"<rect x=\"0\" y=\"0\" width=\"{F(hw)}\" height=\"{F(hh)}\" fill=\"#ff0000\"/>" +
            $"<rect x=\"{F(hw)}\" y=\"0\" width=\"{F(hw)}\" height=\"{F(hh)}\" fill=\"#00ff00\"/>" +
            $"<rect x=\"0\" y=\"{F(hh)}\" width=\"{F(hw)}\" height=\"{F(hh)}\" fill=\"#0000ff\"/>" +
            $"<rect x=\"{F(hw)}\" y=\"{F(hh)}\" width=\"{F(hw)}\" height=\"{F(hh)}\" fill=\"#ffff00\"/>");
    }

    /// <summary>A filled disc touching the document edges, everything around it transparent.</summary>
    public static string Disc(float size, string fill) =>
        Document(size, size, $"<circle cx=\"{F(size / 2)}\" cy=\"{F(size / 2)}\" r=\"{F(size / 2)}\" fill=\"{fill}\"/>");

    public static string Document(float width, float height, string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(width)}\" height=\"{F(height)}\">{body}</svg>";

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
