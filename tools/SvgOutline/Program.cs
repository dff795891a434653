using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

// Turns the lines of text in our SVG pictures into outlines (paths), so that the pictures draw the same on any
// machine, with or without the font, and without laying out text when the game rasterises them at start-up.
// Usage: dotnet run --project tools/SvgOutline -- content/art/menu/logo.svg [more.svg ...]
//        (files are rewritten in place; a file without text is left as it is)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: SvgOutline file.svg [file.svg ...]");
    return 2;
}
foreach (string file in args)
{
    int count = Outline.File(file);
    Console.WriteLine($"{file}: {count} text elements outlined");
}
return 0;

internal static partial class Outline
{
    // Attributes that only say how to lay out the text; everything else (paint, stroke, transform) stays.
    private static readonly HashSet<string> LayoutAttributes = ["x", "y", "text-anchor", "font-family", "font-weight", "font-size", "font-style"];

    /// <summary>Rewrites each text element of the file as a path in its place; the rest of the file stays byte for byte.</summary>
    public static int File(string path)
    {
        string svg = System.IO.File.ReadAllText(path);
        int count = 0;
        string outlined = TextElement().Replace(svg, m =>
        {
            count++;
            return PathFor(XElement.Parse(m.Value));
        });
        if (count > 0)
            System.IO.File.WriteAllText(path, outlined);
        return count;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"<text\b[^>]*>[^<]*</text>")]
    private static partial System.Text.RegularExpressions.Regex TextElement();

    private static string PathFor(XElement text)
    {
        string family = (string?)text.Attribute("font-family") ?? "DejaVu Sans";
        bool bold = ((string?)text.Attribute("font-weight")) is "bold" or "700" or "800" or "900";
        float size = Number(text, "font-size", 16);
        float x = Number(text, "x", 0), y = Number(text, "y", 0);
        using var typeface = SKTypeface.FromFamilyName(family, bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)
            ?? throw new InvalidDataException($"font {family} not found");
        if (!string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"font {family} is not installed (got {typeface.FamilyName})");
        using var font = new SKFont(typeface, size);
        string content = text.Value;
        float width = font.MeasureText(content);
        float start = ((string?)text.Attribute("text-anchor")) switch
        {
            "middle" => x - width / 2f,
            "end" => x - width,
            _ => x,
        };
        using var outline = font.GetTextPath(content, new SKPoint(start, y));
        var path = new XElement("path", new XAttribute("d", outline.ToSvgPathData()));
        foreach (var attribute in text.Attributes())
        {
            if (!LayoutAttributes.Contains(attribute.Name.LocalName))
                path.Add(new XAttribute(attribute.Name, attribute.Value));
        }
        return path.ToString(SaveOptions.DisableFormatting).Replace(" />", "/>", StringComparison.Ordinal);
    }

    private static float Number(XElement element, string name, float fallback) =>
        element.Attribute(name) is { } a ? float.Parse(a.Value.Replace("px", "", StringComparison.Ordinal), CultureInfo.InvariantCulture) : fallback;
}
