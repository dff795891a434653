using System.Text;
using System.Text.RegularExpressions;

namespace TinyGarage.Tests.Hardening;

/// <summary>
/// Structure-aware mutations of real pictures, made from their key alone: elements and attributes of the SVG
/// vocabulary inserted where they are read (the game's own and every other kind: animation, images, style
/// sheets, scripts), values swapped for links of every form, text and values split by comments, CDATA sections
/// and character references, uses and copies of the picture's own parts, and now and then a plain byte edit.
/// Every address in them is the url given to <see cref="For"/>: a loopback listener there sees whether anything was fetched.
/// </summary>
internal static partial class SvgMutator
{
    public static Func<int, IReadOnlyList<(string Name, byte[] Bytes)>, (string Name, byte[] Bytes)> For(string url, string outsideFile) =>
        (key, originals) => Mutate(key, originals, url, outsideFile);

    public static (string Name, byte[] Bytes) Mutate(int key, IReadOnlyList<(string Name, byte[] Bytes)> originals, string url, string outsideFile)
    {
        var random = new Random(key);
        var (name, original) = originals[random.Next(originals.Count)];
        var text = new StringBuilder(Encoding.UTF8.GetString(original));
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            string now = text.ToString();
            var ids = Id().Matches(now).Select(m => m.Groups[1].Value).ToArray();
            string id = ids.Length > 0 ? ids[random.Next(ids.Length)] : "none";
            string file = "file://" + outsideFile;
            switch (random.Next(7))
            {
                case 0:
                    string[] elements =
                    [
                        "<rect width=\"5\" height=\"5\" fill=\"#fa0\"/>", "<circle cx=\"3\" cy=\"3\" r=\"2\" stroke=\"#2B2D42\"/>",
                        "<g transform=\"translate(2 2)\"><path d=\"M0 0 L5 5\"/></g>", $"<use href=\"#{id}\"/>", $"<use xlink:href=\"#{id}\" transform=\"scale(0.5)\"/>",
                        $"<linearGradient id=\"fz{key}\"><stop offset=\"0\" stop-color=\"#fff\"/></linearGradient>", $"<clipPath id=\"cz{key}\"><rect width=\"4\" height=\"4\"/></clipPath>",
                        $"<set attributeName=\"href\" to=\"{url}#a\"/>", $"<animate attributeName=\"fill\" values=\"url({url}#g);red\" dur=\"1s\"/>",
                        $"<animateTransform attributeName=\"transform\" type=\"scale\" from=\"1\" by=\"9\" dur=\"1s\"/>", $"<animateMotion dur=\"1s\"><mpath href=\"{url}#p\"/></animateMotion>",
                        $"<image href=\"{file}\" width=\"5\" height=\"5\"/>", $"<image href=\"{url}\" width=\"5\" height=\"5\"/>",
                        $"<style>@font-face {{ font-family: f; src: url({url}) }}</style>", $"<style>@font<!-- -->-face {{ src: u<![CDATA[rl({url})]]> }}</style>",
                        $"<style>rect {{ fill: url({url}#g) }}</style>", $"<filter id=\"fi{key}\"><feImage href=\"{url}\"/></filter>", "<text font-family=\"f\">a</text>",
                        $"<script href=\"{url}\"/>", "<foreignObject><p>a</p></foreignObject>", "<pattern id=\"p\"/>", "<mask id=\"m\"/>", "<symbol id=\"s\"/>", "<svg/>",
                        $"<a href=\"{url}\"><rect/></a>", $"<g id=\"lz{key}\">{string.Concat(Enumerable.Repeat($"<use href=\"#{id}\"/>", 10))}</g>",
                    ];
                    Insert(text, AfterTag(now, random), elements[random.Next(elements.Length)]);
                    break;
                case 1:
                    string[] attributes =
                    [
                        $" fill=\"url(#{id})\"", $" clip-path=\"url(#{id})\"", " opacity=\"0.5\"", " transform=\"scale(2) rotate(3)\"", " style=\"fill: #fff; stroke-width: 4\"",
                        $" href=\"#{id}\"", $" fill=\"url({url}#g)\"", $" style=\"fill: u&#114;l({url}#g)\"", $" style=\"fill:/**/url({url})\"", $" xlink:href=\"{url}\"",
                        $" xml:base=\"{url}\"", " onload=\"fetch('x')\"", " class=\"a\"", $" requiredExtensions=\"{url}\"", " width=\"10em\"", " stroke-dasharray=\"0.01\"",
                        " stroke-dasharray=\"6 7\"", $" id=\"{id}\"", $" mask=\"url(#{id})\"", $" filter=\"url(#{id})\"", $" cursor=\"url({url})\"",
                    ];
                    Insert(text, InTag(now, random), attributes[random.Next(attributes.Length)]);
                    break;
                case 2:
                    string[] values = ["#abc", "none", $"url(#{id})", $"#{id}", $"{url}#a", file, "data:image/png;base64,AAAA", "0 0 1e39 1", "-5", "1e39", "50%", "2in", "&#35;" + id];
                    if (Value().Matches(now) is { Count: > 0 } found && found[random.Next(found.Count)] is { } value)
                    {
                        text.Remove(value.Groups[1].Index, value.Groups[1].Length);
                        text.Insert(value.Groups[1].Index, values[random.Next(values.Length)]);
                    }
                    break;
                case 3:
                    // The same character written as a reference, a comment between two tags, or a CDATA piece of nothing.
                    int at = random.Next(now.Length);
                    char c = now[at];
                    if (char.IsAsciiLetterOrDigit(c) && InsideValue(now, at))
                    {
                        text.Remove(at, 1);
                        text.Insert(at, $"&#{(int)c};");
                    }
                    else
                    {
                        Insert(text, AfterTag(now, random), random.Next(2) == 0 ? "<!-- a -->" : "<![CDATA[ ]]>");
                    }
                    break;
                case 4:
                    // A copy of one of the picture's own elements, nested in a group.
                    if (Shape().Matches(now) is { Count: > 0 } shapes)
                    {
                        string shape = shapes[random.Next(shapes.Count)].Value;
                        Insert(text, AfterTag(now, random), "<g>" + string.Concat(Enumerable.Repeat(shape, 1 + random.Next(4))) + "</g>");
                    }
                    break;
                case 5:
                    // A use of a part placed inside that part: a loop.
                    int idAt = now.IndexOf($"id=\"{id}\"", StringComparison.Ordinal);
                    int close = idAt < 0 ? -1 : now.IndexOf('>', idAt);
                    if (close > 0 && now[close - 1] != '/')
                        text.Insert(close + 1, $"<use href=\"#{id}\"/>");
                    break;
                default:
                    var bytes = ContentFuzz.Mutate(key, [(name, Encoding.UTF8.GetBytes(text.ToString()))], ["<g>", "</g>", "<", ">", "\"", "=", "url(#", "&#104;", "<![CDATA[", "]]>", "\0"]).Bytes;
                    text.Clear().Append(Encoding.UTF8.GetString(bytes));
                    break;
            }
        }
        return (name, Encoding.UTF8.GetBytes(text.ToString()));
    }

    private static void Insert(StringBuilder text, int at, string piece) => text.Insert(Math.Clamp(at, 0, text.Length), piece);

    // Just after some start tag: inside the element when it has content, after it when it is empty.
    private static int AfterTag(string text, Random random)
    {
        var tags = StartTag().Matches(text);
        if (tags.Count == 0)
            return text.Length;
        var tag = tags[random.Next(tags.Count)];
        return tag.Index + tag.Length;
    }

    // Just after the name of some start tag.
    private static int InTag(string text, Random random)
    {
        var tags = StartTag().Matches(text);
        if (tags.Count == 0)
            return text.Length;
        var tag = tags[random.Next(tags.Count)];
        return tag.Index + 1 + tag.Groups[1].Length;
    }

    private static bool InsideValue(string text, int at)
    {
        int open = text.LastIndexOf('"', Math.Max(at - 1, 0));
        return open > 0 && text[open - 1] == '=' && text.IndexOf('"', at) > at;
    }

    [GeneratedRegex("<([A-Za-z][A-Za-z0-9:]*)(?:\\s[^<>]*)?/?>")]
    private static partial Regex StartTag();

    [GeneratedRegex("\\sid=\"([^\"]+)\"")]
    private static partial Regex Id();

    [GeneratedRegex("=\"([^\"]*)\"")]
    private static partial Regex Value();

    [GeneratedRegex("<(?:rect|circle|ellipse|path|line|polygon|polyline)\\s[^<>]*/>")]
    private static partial Regex Shape();
}
