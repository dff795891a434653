namespace TinyGarage.Platform.Texts;

/// <summary>
/// Language names as the systems write them, made one: "de_DE.UTF-8", "sr@latin", "pt-BR" and "zh-Hans-CN" become
/// "de-DE", "sr", "pt-BR" and "zh-Hans-CN"; the C and POSIX locales name no language.
/// </summary>
public static class LanguageTags
{
    /// <summary>The tag of a system's language name, or null when it names none.</summary>
    public static string? Normalize(string? name)
    {
        if (name is null)
            return null;
        string tag = name.Trim();
        // A locale's codeset and modifier ("de_DE.UTF-8@euro") say nothing of its language.
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0)
            tag = tag[..cut];
        tag = tag.Replace('_', '-');
        if (tag.Length == 0 || tag is "C" or "POSIX")
            return null;
        var parts = tag.Split('-');
        if (parts.Any(p => p.Length == 0 || !p.All(char.IsAsciiLetterOrDigit)) || parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter))
            return null;
        // Case as the tags are written: language lower, script title, region upper.
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            parts[i] = i == 0 ? p.ToLowerInvariant()
                : p.Length == 4 ? char.ToUpperInvariant(p[0]) + p[1..].ToLowerInvariant()
                : p.ToUpperInvariant();
        }
        return string.Join('-', parts);
    }

    /// <summary>The language alone: "pt" for "pt-BR".</summary>
    public static string Primary(string tag)
    {
        int dash = tag.IndexOf('-', StringComparison.Ordinal);
        return (dash < 0 ? tag : tag[..dash]).ToLowerInvariant();
    }

    /// <summary>The region of a tag ("BR" for "pt-BR", "CN" for "zh-Hans-CN"), or null.</summary>
    public static string? Region(string tag)
    {
        var parts = tag.Split('-');
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 2 || (parts[i].Length == 3 && parts[i].All(char.IsAsciiDigit)))
                return parts[i].ToUpperInvariant();
        }
        return null;
    }
}
