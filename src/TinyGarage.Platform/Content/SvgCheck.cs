using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;

namespace TinyGarage.Platform.Content;

/// <summary>
/// Reads an SVG picture once before anything draws it and refuses what the game will not draw: a document
/// that is not one well-formed svg element with a size, one that is too big or nested too deeply, and any
/// link out of the picture. A picture may refer only to its own parts ("#id", "url(#id)"): an address
/// (http, https, file, data), a path to another file, a CSS import or font, a DTD or an entity would make
/// the drawing library fetch or read something outside the game's content.
/// </summary>
public static partial class SvgCheck
{
    /// <summary>Largest picture file; the biggest real one is about 20 KB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Deepest element nesting; the real pictures nest 7 deep.</summary>
    public const int MaxDepth = 256;

    /// <summary>Largest width or height in SVG user units (100 a world unit); the widest real picture is about 1,160.</summary>
    public const float MaxSide = 10_000f;

    private const string SvgNamespace = "http://www.w3.org/2000/svg";

    /// <summary>Checks the picture at <paramref name="path"/>; <paramref name="display"/> names it in messages. Returns its size in user units.</summary>
    public static Vector2 Read(string path, string display)
    {
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (IOException e)
        {
            throw new SceneDataException(display, 0, null, null, "cannot be read: " + e.Message);
        }
        if (length > MaxFileBytes)
            throw new SceneDataException(display, 0, null, null, $"the picture is {length} bytes; a picture may be at most {MaxFileBytes} bytes");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(display, 0, null, null, "cannot be read: " + e.Message);
        }
        return Check(bytes, display);
    }

    /// <summary>The same over the bytes of a picture.</summary>
    public static Vector2 Check(byte[] bytes, string display)
    {
        if (bytes.Length == 0)
            throw new SceneDataException(display, 0, null, null, "the file is empty; a picture is an svg element");
        if (bytes.Length > MaxFileBytes)
            throw new SceneDataException(display, 0, null, null, $"the picture is {bytes.Length} bytes; a picture may be at most {MaxFileBytes} bytes");
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxFileBytes,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            CloseInput = true,
        };
        Vector2? size = null;
        int line = 0;
        var names = new string[MaxDepth];
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            var info = (IXmlLineInfo)reader;
            while (reader.Read())
            {
                line = info.LineNumber;
                switch (reader.NodeType)
                {
                    case XmlNodeType.DocumentType:
                        throw new SceneDataException(display, line, null, null, "a DOCTYPE (DTD or entities) is refused: a picture declares nothing outside itself");
                    case XmlNodeType.EntityReference:
                        throw new SceneDataException(display, line, null, null, $"entity \"{reader.Name}\" is refused: a picture declares nothing outside itself");
                    case XmlNodeType.ProcessingInstruction:
                        throw new SceneDataException(display, line, null, null, $"processing instruction \"<?{reader.Name}\" is refused: a picture refers to nothing outside itself");
                    case XmlNodeType.Element:
                        if (reader.Depth >= MaxDepth)
                            throw new SceneDataException(display, line, null, null, $"element \"{reader.Name}\" is nested more than {MaxDepth} deep");
                        if (reader.Depth == 0)
                        {
                            if (reader.LocalName != "svg")
                                throw new SceneDataException(display, line, null, null, $"the document is a \"{reader.Name}\" element, not an svg picture");
                            if (reader.NamespaceURI != SvgNamespace)
                                throw new SceneDataException(display, line, null, null, $"the svg element is not in the SVG namespace (xmlns=\"{SvgNamespace}\")");
                            size = SizeOf(reader, display, line);
                        }
                        names[reader.Depth] = reader.Name;
                        CheckAttributes(reader, display, line);
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        // Style sheets are the text of style elements; other text may not hold a url() either.
                        string parent = reader.Depth > 0 ? names[reader.Depth - 1] : "svg";
                        if (parent.EndsWith("style", StringComparison.Ordinal))
                            CheckCss(reader.Value, parent, null, display, line);
                        else
                            CheckUrls(reader.Value, parent, null, display, line);
                        break;
                }
            }
        }
        catch (XmlException e)
        {
            string problem = e.Message.Contains("DTD", StringComparison.Ordinal)
                ? "a DOCTYPE (DTD or entities) is refused: a picture declares nothing outside itself"
                : "not a well-formed SVG picture: " + e.Message;
            throw new SceneDataException(display, e.LineNumber > 0 ? e.LineNumber : Math.Max(line, 1), null, null, problem);
        }
        return size ?? throw new SceneDataException(display, 0, null, null, "no svg element");
    }

    private static Vector2 SizeOf(XmlReader reader, string display, int line)
    {
        float w = ParseLength(reader.GetAttribute("width"));
        float h = ParseLength(reader.GetAttribute("height"));
        string? viewBox = reader.GetAttribute("viewBox");
        if ((w <= 0 || h <= 0) && viewBox is not null)
        {
            string[] parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w = ParseLength(parts[2]);
                h = ParseLength(parts[3]);
            }
        }
        if (!(w > 0) || !(h > 0) || !float.IsFinite(w) || !float.IsFinite(h))
            throw new SceneDataException(display, line, null, null, "the svg element needs a width and height (or a viewBox) above 0");
        if (w > MaxSide || h > MaxSide)
            throw new SceneDataException(display, line, null, null, $"the picture is {w:0.#} × {h:0.#} user units; a side may be at most {MaxSide:0} ({MaxSide / ArtPicture.SvgUnitsPerWorldUnit:0} world units)");
        return new Vector2(w, h);
    }

    private static void CheckAttributes(XmlReader reader, string display, int line)
    {
        string element = reader.Name;
        if (!reader.MoveToFirstAttribute())
            return;
        do
        {
            string name = reader.Name;
            string value = reader.Value;
            string local = reader.LocalName;
            if (reader.Prefix == "xmlns" || name == "xmlns")
                continue;
            if (local is "href" or "src" || name == "xml:base")
            {
                if (!IsOwnPart(value))
                    throw Outside(display, line, element, name, value);
            }
            if (local == "style")
                CheckCss(value, element, name, display, line);
            else
                CheckUrls(value, element, name, display, line);
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
    }

    private static void CheckCss(string css, string element, string? attribute, string display, int line)
    {
        if (css.Contains('\\'))
            throw new SceneDataException(display, line, null, null, $"element \"{element}\"{AttributeText(attribute)}: escapes in a style are refused (they can hide a link)");
        if (AtRule().Match(css) is { Success: true } at)
            throw new SceneDataException(display, line, null, null, $"element \"{element}\"{AttributeText(attribute)}: \"{at.Value}\" is refused: a picture imports no style sheet or font");
        CheckUrls(css, element, attribute, display, line);
    }

    private static void CheckUrls(string value, string element, string? attribute, string display, int line)
    {
        if (value.IndexOf("url", StringComparison.OrdinalIgnoreCase) < 0)
            return;
        foreach (Match m in Url().Matches(value))
        {
            if (!IsOwnPart(m.Groups[1].Value))
                throw Outside(display, line, element, attribute, m.Value);
        }
    }

    private static bool IsOwnPart(string link)
    {
        string target = link.Trim().Trim('"', '\'').Trim();
        return target.Length > 1 && target[0] == '#' && !target.Contains(':') && !target.Contains('(');
    }

    private static SceneDataException Outside(string display, int line, string element, string? attribute, string link)
    {
        string shown = link.Length > 80 ? link[..80] + "…" : link;
        return new SceneDataException(display, line, null, null,
            $"element \"{element}\"{AttributeText(attribute)} links outside the picture (\"{shown}\"); a picture may refer only to its own parts (\"#id\")");
    }

    private static string AttributeText(string? attribute) => attribute is null ? "" : $" attribute \"{attribute}\"";

    private static float ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal))
            text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;
    }

    // url( with anything up to its closing parenthesis (or the end), case-insensitive as CSS reads it.
    [GeneratedRegex(@"url\s*\(([^)]*)\)?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Url();

    [GeneratedRegex(@"@[A-Za-z-]+", RegexOptions.CultureInvariant)]
    private static partial Regex AtRule();
}
