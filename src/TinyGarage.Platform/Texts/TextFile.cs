using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Texts;

/// <summary>
/// Reads one language's texts: a line "Name = text" for every <see cref="GameText"/>, blank lines and lines
/// starting with # between them. A file that lacks a text, has one twice, names one that does not exist or gives
/// a text other placeholders than English gives it is refused, naming the file and the line.
/// </summary>
internal static class TextFile
{
    private static readonly GameText[] All = Enum.GetValues<GameText>();

    private static readonly int Count = All.Length;

    // Names as written in the files, exactly (Enum.TryParse would also take numbers and other letter cases).
    private static readonly Dictionary<string, GameText> ByName = All.ToDictionary(t => t.ToString(), StringComparer.Ordinal);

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
            if (!ByName.TryGetValue(name, out var key))
                throw new SceneDataException(file, number, null, name, $"no such text (the texts are {string.Join(", ", Enum.GetNames<GameText>())})");
            if (texts[(int)key] is not null)
                throw new SceneDataException(file, number, null, name, "given twice");
            if (text.Length == 0)
                throw new SceneDataException(file, number, null, name, "is empty");
            string? own = Placeholders(text);
            string wanted = english is null ? own ?? "" : Placeholders(english[(int)key])!;
            if (own != wanted)
                throw new SceneDataException(file, number, null, name, $"must hold the placeholders {(wanted.Length == 0 ? "none" : wanted)} as English does, each once");
            texts[(int)key] = text;
        }
        var missing = All.Where(k => texts[(int)k] is null).ToList();
        if (missing.Count > 0)
            throw new SceneDataException(file, 0, null, null, $"lacks the texts {string.Join(", ", missing)}");
        return texts!;
    }

    // The placeholders a text holds, in the order of their numbers ("{0}{1}"), or null where a brace stands
    // other than in a placeholder (string.Format would throw on it).
    private static string? Placeholders(string text)
    {
        var found = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is not ('{' or '}'))
                continue;
            if (text[i] == '}' || i + 2 >= text.Length || !char.IsAsciiDigit(text[i + 1]) || text[i + 2] != '}')
                return null;
            found.Add(text.Substring(i, 3));
            i += 2;
        }
        found.Sort(StringComparer.Ordinal);
        return string.Concat(found);
    }
}
