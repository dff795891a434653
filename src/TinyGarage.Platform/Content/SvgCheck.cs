using System.Numerics;
using System.Xml;

namespace TinyGarage.Platform.Content;

/// <summary>
/// Reads an SVG picture once before anything draws it and refuses what the game will not draw. A picture holds
/// only what the game's own art is made of (<see cref="SvgVocabulary"/>): shapes, groups, gradients, clip paths
/// and uses of its own parts, with presentation attributes and style properties in the forms they take there;
/// every link is to a part of the picture ("#id", "url(#id)"). Everything else is refused: an element or
/// attribute of any other kind (animation, images, text, style sheets, scripts, filters), a DOCTYPE, an entity, a
/// processing instruction, text. The check reads what the drawing library will read, after the XML reader has
/// joined character references and text, and it measures the picture once every reference is followed, so that
/// no picture small on disk draws for ever.
/// </summary>
public static class SvgCheck
{
    /// <summary>Largest picture file; the biggest real one is about 20 KB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Deepest element nesting, also once references are followed; the real pictures nest 7 deep.</summary>
    public const int MaxDepth = 256;

    /// <summary>Largest width or height in SVG user units (100 a world unit); the widest real picture is about 1,160.</summary>
    public const float MaxSide = 10_000f;

    /// <summary>Longest chain of references (a use of a use of …); the real pictures follow at most 3.</summary>
    public const int MaxReferenceDepth = 16;

    /// <summary>Most elements a picture comes to once every use and clip path is followed; the busiest real one comes to about 1,070.</summary>
    public const long MaxDrawnElements = 20_000;

    /// <summary>
    /// Most characters of outline data (paths' d, polygons' points) a picture draws once every reference is followed:
    /// a long path used many times is as much work as as many paths. The busiest real picture draws about 13,300.
    /// </summary>
    public const long MaxDrawnOutline = 500_000;

    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    private const string XlinkNamespace = "http://www.w3.org/1999/xlink";

    /// <summary>Checks the picture at <paramref name="path"/>; <paramref name="display"/> names it in messages. Returns its size in user units.</summary>
    public static Vector2 Read(string path, string display) => Check(ReadFile(path, display), display);

    /// <summary>The bytes of a picture file, read through the content gate (<see cref="ContentFiles"/>): refused when it is not a plain file inside the content, cannot be read or is too big to be a picture.</summary>
    public static byte[] ReadFile(string path, string display) => ContentFiles.Read(path, display, MaxFileBytes, "picture");

    /// <summary>The same over the bytes of a picture.</summary>
    public static Vector2 Check(byte[] bytes, string display) => Inspect(bytes, display).Size;

    /// <summary>Checks a picture and tells what it comes to once drawn.</summary>
    public static SvgFacts Inspect(byte[] bytes, string display)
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
        var nodes = new int[MaxDepth];
        var expansion = new SvgExpansion();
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
                        int depth = reader.Depth;
                        if (depth >= MaxDepth)
                            throw new SceneDataException(display, line, null, null, $"element \"{reader.Name}\" is nested more than {MaxDepth} deep");
                        CheckElement(reader, display, line);
                        if (depth == 0)
                            size = SizeOf(reader, display, line);
                        names[depth] = reader.Name;
                        nodes[depth] = expansion.Add(depth == 0 ? -1 : nodes[depth - 1], reader.Name, line);
                        CheckAttributes(reader, expansion, nodes[depth], display, line);
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        // The reader hands over text joined across character references; split by CDATA sections
                        // or comments it comes in pieces, each of which is refused the same way.
                        if (!string.IsNullOrWhiteSpace(reader.Value))
                        {
                            string parent = reader.Depth > 0 ? names[reader.Depth - 1] : "svg";
                            throw new SceneDataException(display, line, null, null, $"element \"{parent}\" holds text, which a picture may not (its words are drawn as outlines)");
                        }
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
        var found = size ?? throw new SceneDataException(display, 0, null, null, "no svg element");
        var (drawn, outline, nesting, hops) = expansion.Measure(display, MaxDrawnElements, MaxDrawnOutline, MaxDepth, MaxReferenceDepth);
        return new SvgFacts(found, (long)drawn, (long)outline, nesting, hops);
    }

    private static void CheckElement(XmlReader reader, string display, int line)
    {
        string name = reader.Name;
        if (reader.Depth == 0)
        {
            if (reader.LocalName != "svg")
                throw new SceneDataException(display, line, null, null, $"the document is a \"{name}\" element, not an svg picture");
            if (reader.NamespaceURI != SvgNamespace)
                throw new SceneDataException(display, line, null, null, $"the svg element is not in the SVG namespace (xmlns=\"{SvgNamespace}\")");
            return;
        }
        if (reader.NamespaceURI != SvgNamespace)
            throw new SceneDataException(display, line, null, null, $"element \"{name}\" is not an SVG element; a picture holds SVG elements only");
        string local = reader.LocalName;
        if (SvgVocabulary.Animation.Contains(local))
            throw new SceneDataException(display, line, null, null, $"element \"{name}\" is refused: a picture does not animate (an animation can write any attribute, a link among them)");
        if (local == "svg" || !SvgVocabulary.Elements.Contains(local))
            throw new SceneDataException(display, line, null, null,
                $"element \"{name}\" is not allowed in a picture; a picture is drawn from {string.Join(", ", SvgVocabulary.ElementList.Skip(1))} inside one svg element");
    }

    private static void CheckAttributes(XmlReader reader, SvgExpansion expansion, int node, string display, int line)
    {
        string element = reader.Name, elementLocal = reader.LocalName;
        if (!reader.MoveToFirstAttribute())
            return;
        do
        {
            string name = reader.Name;
            string value = reader.Value;
            string ns = reader.NamespaceURI;
            if (name == "xmlns" || reader.Prefix == "xmlns")
            {
                if (value is not (SvgNamespace or XlinkNamespace))
                    throw new SceneDataException(display, line, null, null, $"element \"{element}\" declares namespace \"{Shown(value)}\"; a picture uses the SVG and XLink namespaces only");
                continue;
            }
            bool xlinkHref = ns == XlinkNamespace && reader.LocalName == "href";
            string local = xlinkHref ? "href" : name;
            if ((ns.Length > 0 && !xlinkHref) || !SvgVocabulary.Attributes.TryGetValue(local, out var kind) || SvgVocabulary.BelongsElsewhere(local, elementLocal))
                throw Refused(display, line, element, name, value, "is not allowed in a picture");
            if (kind == SvgVocabulary.Kind.Style)
            {
                CheckStyle(value, expansion, node, element, display, line);
                continue;
            }
            if (SvgVocabulary.Problem(kind, value) is { } problem)
                throw Refused(display, line, element, name, value, problem);
            if (kind == SvgVocabulary.Kind.Id)
                expansion.Name(node, value, display);
            else if (name is "d" or "points")
                expansion.AddOutline(node, value.Length);
            else if (SvgVocabulary.Target(kind, value) is { } target)
                expansion.Refer(node, name, target);
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
    }

    // A style attribute is a list of declarations of the same properties as the presentation attributes, each
    // value checked as that attribute's is; no comments, escapes or at-rules get past the property names.
    private static void CheckStyle(string css, SvgExpansion expansion, int node, string element, string display, int line)
    {
        foreach (string declaration in css.Split(';'))
        {
            if (string.IsNullOrWhiteSpace(declaration))
                continue;
            int colon = declaration.IndexOf(':');
            string property = colon < 0 ? declaration.Trim() : declaration[..colon].Trim();
            string value = colon < 0 ? "" : declaration[(colon + 1)..].Trim();
            if (colon < 0 || !SvgVocabulary.StyleProperties.Contains(property))
                throw Refused(display, line, element, "style", css, $"sets \"{Shown(property)}\", which is not a style property a picture may use");
            var kind = SvgVocabulary.Attributes[property];
            if (SvgVocabulary.Problem(kind, value) is { } problem)
                throw Refused(display, line, element, "style", css, $"\"{property}\" {problem}");
            if (SvgVocabulary.Target(kind, value) is { } target)
                expansion.Refer(node, "style", target);
        }
    }

    private static Vector2 SizeOf(XmlReader reader, string display, int line)
    {
        string? width = reader.GetAttribute("width"), height = reader.GetAttribute("height");
        string? viewBox = reader.GetAttribute("viewBox");
        float w, h;
        if (width is not null || height is not null)
        {
            w = Length(width, "width", display, line);
            h = Length(height, "height", display, line);
        }
        else
        {
            string[] parts = (viewBox ?? "").Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4)
                throw new SceneDataException(display, line, null, null, "the svg element needs a width and height (or a viewBox) above 0");
            w = Length(parts[2], "viewBox width", display, line);
            h = Length(parts[3], "viewBox height", display, line);
        }
        if (!(w > 0) || !(h > 0))
            throw new SceneDataException(display, line, null, null, "the svg element needs a width and height (or a viewBox) above 0");
        if (w > MaxSide || h > MaxSide)
            throw new SceneDataException(display, line, null, null, $"the picture is {w:0.#} × {h:0.#} user units; a side may be at most {MaxSide:0} ({MaxSide / ArtPicture.SvgUnitsPerWorldUnit:0} world units)");
        return new Vector2(w, h);
    }

    private static float Length(string? text, string what, string display, int line)
    {
        if (text is null)
            throw new SceneDataException(display, line, null, null, $"the svg element has no {what}; it needs a width and a height (or a viewBox alone)");
        var (value, problem) = SvgLength.Parse(text);
        if (problem is not null)
            throw new SceneDataException(display, line, null, null, $"the svg element's {what} \"{Shown(text)}\" {problem}");
        return value;
    }

    private static SceneDataException Refused(string display, int line, string element, string attribute, string value, string problem) =>
        new(display, line, null, null, $"element \"{element}\" attribute \"{attribute}\" (\"{Shown(value)}\") {problem}");

    private static string Shown(string text) => text.Length > 80 ? text[..80] + "…" : text;
}
