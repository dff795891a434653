namespace TinyGarage.Platform.Texts;

/// <summary>
/// The user's languages on Linux and the other Unix systems, read from the environment as gettext reads it: the
/// messages locale is the first set of LC_ALL, LC_MESSAGES and LANG; when it is C or POSIX (or none is set) no
/// language is wanted and LANGUAGE is not looked at; otherwise LANGUAGE's colon-separated list comes first, then
/// the locale itself.
/// </summary>
public static class GettextLanguages
{
    /// <summary>The languages wanted, most wanted first, as the environment names them ("pt_BR", "de_DE.UTF-8").</summary>
    public static IReadOnlyList<string> Read(Func<string, string?> environment)
    {
        string? locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null || LanguageTags.Normalize(locale) is null)
            return [];
        var wanted = new List<string>();
        if (environment("LANGUAGE") is { Length: > 0 } list)
            wanted.AddRange(list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        wanted.Add(locale);
        return wanted;
    }
}
