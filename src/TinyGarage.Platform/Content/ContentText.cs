using System.Globalization;
using System.Text;

namespace TinyGarage.Platform.Content;

/// <summary>
/// Text that came from a content file (an object name, a key, a file name, a value) made safe for the one line
/// it is shown on: control characters, line breaks and the escape character that starts a terminal's colour and
/// cursor sequences are written out as escapes, so a message stays one line that says what it says.
/// </summary>
public static class ContentText
{
    /// <summary>The text with every character that could break its line or steer a terminal written as an escape (\n, \t, \u001B).</summary>
    public static string Safe(string text)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text, first))
            first++;
        if (first == text.Length)
            return text;
        var safe = new StringBuilder(text.Length + 16);
        safe.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                safe.Append(c).Append(text[++i]);
                continue;
            }
            if (!NeedsEscape(text, i))
            {
                safe.Append(c);
                continue;
            }
            safe.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return safe.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (char.IsControl(c))
            return true; // C0 and C1 controls, DEL, ESC
        if (char.IsSurrogate(c))
            return !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]));
        // Line and paragraph separators, and the marks that turn the direction of the text around it.
        return c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C';
    }
}
