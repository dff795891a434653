using System.Collections.Frozen;
using System.Text.RegularExpressions;

namespace TinyGarage.Platform.Content;

/// <summary>
/// What a picture may hold: the elements, attributes and style properties the game's own art uses (see
/// docs/art-style.md), each attribute with the form its value must have. Anything else is refused, so that no
/// part of SVG that loads, runs, animates or expands something can reach the drawing library by a way nobody
/// thought of.
/// </summary>
internal static partial class SvgVocabulary
{
    /// <summary>The elements a picture is drawn from, in the order a message lists them.</summary>
    public static readonly string[] ElementList =
        ["svg", "g", "defs", "use", "clipPath", "linearGradient", "radialGradient", "stop", "path", "rect", "circle", "ellipse", "line", "polyline", "polygon"];

    public static readonly FrozenSet<string> Elements = ElementList.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Elements that change a picture over time; each can write any attribute, a link among them.</summary>
    public static readonly FrozenSet<string> Animation =
        new[] { "set", "animate", "animateTransform", "animateMotion", "animateColor", "mpath", "discard" }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>How each attribute's value is checked.</summary>
    public enum Kind
    {
        /// <summary>Numbers, lists of numbers, path data, transforms and keywords: nothing that can name anything.</summary>
        Plain,

        /// <summary>A name other parts refer to with "#name".</summary>
        Id,

        /// <summary>A colour, "none", or a gradient of the picture ("url(#g)", a fallback colour may follow).</summary>
        Paint,

        /// <summary>A colour only.</summary>
        Colour,

        /// <summary>"none" or a clip path of the picture ("url(#c)").</summary>
        Clip,

        /// <summary>A part of the picture: "#name".</summary>
        Link,

        /// <summary>Declarations of the style properties below, checked one by one.</summary>
        Style,

        /// <summary>"none" or dash lengths of at least <see cref="MinDash"/> user units (finer dashes over a long line are millions of shapes).</summary>
        Dashes,
    }

    /// <summary>The attributes a picture may use, on any of its elements but for the few that belong to one.</summary>
    public static readonly FrozenDictionary<string, Kind> Attributes = new Dictionary<string, Kind>(StringComparer.Ordinal)
    {
        ["id"] = Kind.Id,
        ["style"] = Kind.Style,
        ["href"] = Kind.Link,
        ["transform"] = Kind.Plain,
        ["d"] = Kind.Plain,
        ["points"] = Kind.Plain,
        ["x"] = Kind.Plain,
        ["y"] = Kind.Plain,
        ["width"] = Kind.Plain,
        ["height"] = Kind.Plain,
        ["viewBox"] = Kind.Plain,
        ["preserveAspectRatio"] = Kind.Plain,
        ["rx"] = Kind.Plain,
        ["ry"] = Kind.Plain,
        ["cx"] = Kind.Plain,
        ["cy"] = Kind.Plain,
        ["r"] = Kind.Plain,
        ["fx"] = Kind.Plain,
        ["fy"] = Kind.Plain,
        ["x1"] = Kind.Plain,
        ["y1"] = Kind.Plain,
        ["x2"] = Kind.Plain,
        ["y2"] = Kind.Plain,
        ["offset"] = Kind.Plain,
        ["gradientUnits"] = Kind.Plain,
        ["gradientTransform"] = Kind.Plain,
        ["spreadMethod"] = Kind.Plain,
        ["clipPathUnits"] = Kind.Plain,
        ["fill"] = Kind.Paint,
        ["stroke"] = Kind.Paint,
        ["stop-color"] = Kind.Colour,
        ["clip-path"] = Kind.Clip,
        ["fill-opacity"] = Kind.Plain,
        ["fill-rule"] = Kind.Plain,
        ["clip-rule"] = Kind.Plain,
        ["opacity"] = Kind.Plain,
        ["stop-opacity"] = Kind.Plain,
        ["stroke-width"] = Kind.Plain,
        ["stroke-linecap"] = Kind.Plain,
        ["stroke-linejoin"] = Kind.Plain,
        ["stroke-dasharray"] = Kind.Dashes,
        ["stroke-dashoffset"] = Kind.Plain,
        ["stroke-opacity"] = Kind.Plain,
        ["stroke-miterlimit"] = Kind.Plain,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The style properties a style attribute may set: the presentation attributes above, nothing more.</summary>
    public static readonly FrozenSet<string> StyleProperties = new[]
    {
        "fill", "fill-opacity", "fill-rule", "stroke", "stroke-width", "stroke-linecap", "stroke-linejoin", "stroke-dasharray",
        "stroke-dashoffset", "stroke-opacity", "stroke-miterlimit", "opacity", "clip-path", "clip-rule", "stop-color", "stop-opacity",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Attributes that belong to one element only; elsewhere the drawing library could follow them.</summary>
    public static bool BelongsElsewhere(string attribute, string element) => attribute switch
    {
        "href" => element != "use",
        "viewBox" or "preserveAspectRatio" => element != "svg",
        _ => false,
    };

    /// <summary>Why a value of that kind is refused, or null when it has the form it must.</summary>
    public static string? Problem(Kind kind, string value) => kind switch
    {
        Kind.Plain => PlainValue().IsMatch(value) && value.IndexOf("url", StringComparison.OrdinalIgnoreCase) < 0 ? null : "may hold only numbers and keywords",
        Kind.Id => IdValue().IsMatch(value) ? null : "is not a name (letters, digits, \"_\", \"-\" and \".\")",
        Kind.Paint => PaintValue().IsMatch(value) ? null : "is not a colour, \"none\" or \"url(#name)\" of the picture",
        Kind.Colour => ColourValue().IsMatch(value) ? null : "is not a colour",
        Kind.Clip => ClipValue().IsMatch(value) ? null : "is not \"none\" or \"url(#name)\" of the picture",
        Kind.Link => LinkValue().IsMatch(value) ? null : "is not a part of the picture (\"#name\")",
        Kind.Dashes => DashesProblem(value),
        _ => null,
    };

    /// <summary>The part of the picture a value of that kind refers to ("url(#g)" and "#g" give "g"), or null.</summary>
    public static string? Target(Kind kind, string value)
    {
        if (kind == Kind.Link)
            return value.Trim()[1..];
        if (kind is Kind.Paint or Kind.Clip && UrlTarget().Match(value) is { Success: true } m)
            return m.Groups[1].Value;
        return null;
    }

    /// <summary>Shortest dash or gap; the game's art uses 6 and more.</summary>
    public const float MinDash = 1f;

    private static string? DashesProblem(string value)
    {
        string text = value.Trim();
        if (text == "none")
            return null;
        string[] parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        foreach (string part in parts)
        {
            if (!float.TryParse(part, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float dash) || !(dash >= MinDash) || !float.IsFinite(dash))
                return $"is not \"none\" or dash lengths of at least {MinDash:0} user unit";
        }
        return parts.Length == 0 ? "is empty" : null;
    }

    private const string Name = @"[A-Za-z_][A-Za-z0-9_.\-]*";
    private const string Colour = @"(?:#[0-9A-Fa-f]{3,8}|[A-Za-z]+|rgba?\(\s*[0-9.%\s,+\-]*\))";

    [GeneratedRegex(@"^[A-Za-z0-9\s.,+\-()%]*$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainValue();

    [GeneratedRegex("^" + Name + "$", RegexOptions.CultureInvariant)]
    private static partial Regex IdValue();

    [GeneratedRegex(@"^\s*(?:url\(\s*#" + Name + @"\s*\)(?:\s+" + Colour + @")?|" + Colour + @")\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex PaintValue();

    [GeneratedRegex(@"^\s*" + Colour + @"\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex ColourValue();

    [GeneratedRegex(@"^\s*(?:none|url\(\s*#" + Name + @"\s*\))\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex ClipValue();

    [GeneratedRegex(@"^\s*#" + Name + @"\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex LinkValue();

    [GeneratedRegex(@"url\(\s*#(" + Name + @")\s*\)", RegexOptions.CultureInvariant)]
    private static partial Regex UrlTarget();
}
