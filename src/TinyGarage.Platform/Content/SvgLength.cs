using System.Globalization;

namespace TinyGarage.Platform.Content;

/// <summary>
/// A picture's width or height in user units: a number, or a number in an absolute unit converted as the
/// drawing library converts it (96 user units an inch). A size relative to something outside the picture
/// (em, ex, %, the viewport) has no meaning for a sprite and is refused, as is anything that is not a length.
/// </summary>
internal static class SvgLength
{
    private static readonly (string Unit, float UserUnits)[] Absolute =
        [("px", 1f), ("in", 96f), ("cm", 96f / 2.54f), ("mm", 96f / 25.4f), ("pt", 96f / 72f), ("pc", 16f), ("q", 96f / 101.6f)];

    /// <summary>The length in user units, or why the text is not one.</summary>
    public static (float Value, string? Problem) Parse(string text)
    {
        string t = text.Trim();
        int end = t.Length;
        while (end > 0 && (char.IsAsciiLetter(t[end - 1]) || t[end - 1] == '%'))
            end--;
        string number = t[..end], unit = t[end..];
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            return (0, "is not a length");
        if (unit.Length == 0)
            return (value, null);
        foreach (var (name, factor) in Absolute)
        {
            if (unit.Equals(name, StringComparison.OrdinalIgnoreCase))
                return (value * factor, null);
        }
        return (0, $"is in \"{unit}\", which is not allowed: a picture's size is in user units (or px, pt, pc, mm, cm, in)");
    }
}
