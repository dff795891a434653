using TinyGarage.Platform.Logging;

namespace TinyGarage.Platform.Texts;

/// <summary>Which language the grown-up texts are shown in, and the one log line that says so.</summary>
public static class LanguageChoice
{
    /// <summary>
    /// The first language asked for that the game speaks (the command line's first, then the grown-up's
    /// settings'; none given is null or empty), else the first of the user's languages (most wanted first) that
    /// it speaks, else English.
    /// </summary>
    public static Language Choose(IReadOnlyList<string?> asked, IReadOnlyList<string> userLanguages, Log log, Languages? from = null)
    {
        var languages = from ?? Languages.Shipped;
        var wanted = new List<string>();
        foreach (string? one in asked)
        {
            if (string.IsNullOrWhiteSpace(one))
                continue;
            if (languages.Match(LanguageTags.Normalize(one)) is null)
                log.Warning($"The game has no language \"{one}\" (it has {string.Join(", ", languages.All.Select(l => l.Tag))}); the next one wanted is taken");
            wanted.Add(one);
        }
        wanted.AddRange(userLanguages);
        var language = languages.Pick(wanted);
        log.Info($"Language: {language.Tag} (wanted: {(wanted.Count == 0 ? "none named" : string.Join(", ", wanted))})");
        return language;
    }
}
