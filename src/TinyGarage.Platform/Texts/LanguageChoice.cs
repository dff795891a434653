using TinyGarage.Platform.Logging;

namespace TinyGarage.Platform.Texts;

/// <summary>Which language the grown-up texts are shown in, and the one log line that says so.</summary>
public static class LanguageChoice
{
    /// <summary>
    /// The language asked for (on the command line, or in the grown-up's settings) when the game speaks it, else
    /// the first of the user's languages (most wanted first) that it speaks, else English.
    /// </summary>
    public static Language Choose(string? asked, IReadOnlyList<string> userLanguages, Log log, Languages? from = null)
    {
        var languages = from ?? Languages.Shipped;
        var wanted = new List<string>();
        if (!string.IsNullOrWhiteSpace(asked))
        {
            if (languages.Match(LanguageTags.Normalize(asked)) is null)
                log.Warning($"The game has no language \"{asked}\" (it has {string.Join(", ", languages.All.Select(l => l.Tag))}); the user's own is taken");
            wanted.Add(asked);
        }
        wanted.AddRange(userLanguages);
        var language = languages.Pick(wanted);
        log.Info($"Language: {language.Tag} (wanted: {(wanted.Count == 0 ? "none named" : string.Join(", ", wanted))})");
        return language;
    }
}
