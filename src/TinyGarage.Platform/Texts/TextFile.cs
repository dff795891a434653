using System.Text.RegularExpressions;
using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Texts;

/// <summary>
/// Reads one language's texts: a line "Name = text" for every <see cref="GameText"/>, blank lines and lines
/// starting with # between them. A file that lacks a text, has one twice, names one that does not exist or gives
/// a text other placeholders than English gives it is refused, naming the file and the line.
/// </summary>
internal static partial class TextFile
{
    private static readonly int Count = Enum.GetValues<GameText>().Length;

    /// <summary>The texts in <see cref="GameText"/> order; <paramref name="english"/> null when this is English itself.</summary>
    public static string[] Parse(string file, string content, string[]? english)
    {
        var texts = new string?[Count];
        var lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            int number = i + 1;
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
                continue;
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
                throw new SceneDataException(file, number, null, null, "a line must read Name = text");
            string name = line[..equals].Trim();
            string text = line[(equals + 1)..].Trim();
            if (!Enum.TryParse<GameText>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || char.IsDigit(name[0]))
                throw new SceneDataException(file, number, null, name, $"no such text (the texts are {string.Join(", ", Enum.GetNames<GameText>())})");
            if (texts[(int)key] is not null)
                throw new SceneDataException(file, number, null, name, "given twice");
            if (text.Length == 0)
                throw new SceneDataException(file, number, null, name, "is empty");
            string wanted = english is null ? Placeholders(text) : Placeholders(english[(int)key]);
            if (Placeholders(text) != wanted || !WellFormed(text))
                throw new SceneDataException(file, number, null, name, $"must hold the placeholders {(wanted.Length == 0 ? "none" : wanted)} as English does, each once");
            texts[(int)key] = text;
        }
        var missing = Enum.GetValues<GameText>().Where(k => texts[(int)k] is null).ToList();
        if (missing.Count > 0)
            throw new SceneDataException(file, 0, null, null, $"lacks the texts {string.Join(", ", missing)}");
        return texts!;
    }

    // The placeholders a text holds, in the order of their numbers: "{0}{1}".
    private static string Placeholders(string text) =>
        string.Concat(Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    // Braces only as placeholders, so string.Format never throws on a translation.
    private static bool WellFormed(string text) => !Placeholder().Replace(text, "").Any(c => c is '{' or '}');

    [GeneratedRegex(@"\{[0-9]\}")]
    private static partial Regex Placeholder();
}
