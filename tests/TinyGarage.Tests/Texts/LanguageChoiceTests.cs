/*
 * Checks how the user's wishes are turned into one of the shipped languages. Settings written as a
 * string become a lookup in memory, which GettextLanguages.Read turns into a list of languages and
 * Languages.Shipped.Pick into a single one, so the real environment is never read.
 * LanguageChoice.Choose is tested apart from that: it takes the languages asked for, then the
 * system's, and reports to a log that the tests capture. The last test covers the step from system
 * names to tags.
 */
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Tests.Texts;

/// <summary>Which language the game speaks: the user's own, found as gettext finds it on Linux, along the user's list.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// Turns "LC_ALL= LANG=fr_FR.UTF-8" into a lookup by name. A variable set to nothing gives an
    /// empty string and one not mentioned gives null, so the two can be told apart. Each entry
    /// needs an equals sign and a name of its own, or building the dictionary throws.
    /// </summary>
    private static Func<string, string?> Environment(string settings)
    {
        var values = settings.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }

    /// <summary>
    /// Read puts the languages in order of preference and Pick takes the first one shipped, or
    /// English when there is none.
    /// </summary>
    private static string Picked(string settings) => Languages.Shipped.Pick(GettextLanguages.Read(Environment(settings))).Tag;

    /// <summary>
    /// The first five rows fix the precedence: LANGUAGE goes before the locale, and for the locale
    /// LC_ALL goes before LC_MESSAGES and that before LANG. With "eo:ja:nl:de" the first two are
    /// passed over and nl is taken, before de and before the locale's en. In the last group the
    /// encoding after the point and the modifier after the at sign play no part, and ru_UA gives
    /// Russian because the language decides, not the country.
    /// </summary>
    [Theory]
    [InlineData("LANGUAGE=pt_BR:pt LANG=de_DE.UTF-8", "pt-BR")]
    [InlineData("LC_ALL=de_DE.UTF-8 LANG=fr_FR.UTF-8", "de")]
    [InlineData("LC_MESSAGES=sv_SE LANG=fr_FR.UTF-8", "sv")]
    [InlineData("LC_MESSAGES=sv_SE", "sv")]
    [InlineData("LC_ALL=el_GR.UTF-8 LC_MESSAGES=sv_SE LANG=fr_FR.UTF-8", "el")]
    [InlineData("LANG=C", "en")]
    [InlineData("LANG=POSIX", "en")]
    [InlineData("LANG=C.UTF-8", "en")]
    [InlineData("LANG=ja_JP.UTF-8", "en")] // a language the game does not speak
    [InlineData("LANG=xx_YY", "en")]
    [InlineData("", "en")]
    // The locale C turns translations off whatever LANGUAGE lists; with no locale set at all it is C.
    [InlineData("LANGUAGE=de LANG=C", "en")]
    [InlineData("LANGUAGE=de LC_ALL=POSIX LANG=fr_FR.UTF-8", "en")]
    [InlineData("LANGUAGE=de", "en")]
    // Down the user's list to the first language the game speaks, the locale's language last.
    [InlineData("LANGUAGE=eo:ja:nl:de LANG=en_US.UTF-8", "nl")]
    [InlineData("LANGUAGE=eo LANG=uk_UA.UTF-8", "uk")]
    [InlineData("LANGUAGE=pt_BR:pt LANG=pt_PT.UTF-8", "pt-BR")]
    // An empty variable counts as not set.
    [InlineData("LC_ALL= LANG=fr_FR.UTF-8", "fr")]
    [InlineData("LANGUAGE= LANG=it_IT.UTF-8", "it")]
    // Countries and modifiers: the language in its own form, Portuguese outside Brazil as Portugal writes it.
    [InlineData("LANG=de_AT.UTF-8@euro", "de")]
    [InlineData("LANG=es_MX.UTF-8", "es")]
    [InlineData("LANG=fr_CA", "fr")]
    [InlineData("LANG=pt_AO.UTF-8", "pt-PT")]
    [InlineData("LANG=pt", "pt-PT")]
    [InlineData("LANG=pt_BR.UTF-8", "pt-BR")]
    [InlineData("LANG=tr_TR.UTF-8", "tr")]
    [InlineData("LANG=ru_UA.UTF-8", "ru")]
    [InlineData("LANG=pl_PL.ISO-8859-2", "pl")]
    [InlineData("LANG=nl_BE.UTF-8", "nl")]
    [InlineData("LANG=en_GB.UTF-8", "en")]
    public void The_environment_picks_the_language_as_gettext_reads_it(string settings, string picked)
    {
        Assert.Equal(picked, Picked(settings));
    }

    /// <summary>
    /// Null and an empty string both mean that nothing was asked for, so the system's language is
    /// taken without a warning. Case and underscore do not matter: "EL" and "pt_BR" find el and
    /// pt-BR.
    /// </summary>
    [Theory]
    [InlineData("de", "fr-FR", "de")]
    [InlineData("pt_BR", "de-DE", "pt-BR")]
    [InlineData("EL", "de-DE", "el")]
    [InlineData(null, "fr-FR", "fr")]
    [InlineData("", "fr-FR", "fr")]
    public void A_language_asked_for_on_the_command_line_comes_before_the_user_s_own(string? asked, string system, string picked)
    {
        var log = new CapturingLogSink();

        var language = LanguageChoice.Choose([asked], [system], new Log(log));

        Assert.Equal(picked, language.Tag);
        Assert.Empty(log.Messages(LogLevel.Warning));
        // The space after the tag belongs to the check: it keeps a longer tag that merely begins
        // with the expected one from passing.
        Assert.Contains($"Language: {picked} ", Assert.Single(log.Messages(LogLevel.Info)));
    }

    [Fact]
    public void A_language_the_game_lacks_asked_for_on_the_command_line_is_said_in_the_log_and_the_user_s_own_is_taken()
    {
        var log = new CapturingLogSink();

        // Only the language asked for by name earns a warning. Japanese, from the system's list,
        // is passed over without one, and the next entry, sv-SE, gives sv.
        var language = LanguageChoice.Choose(["klingon"], ["ja-JP", "sv-SE"], new Log(log));

        Assert.Equal("sv", language.Tag);
        Assert.Contains("\"klingon\"", Assert.Single(log.Messages(LogLevel.Warning)));
        // Comes last because it writes to the same log, and the check for a single warning has to
        // be made before that. With nothing usable asked for and an empty system list, English
        // remains.
        Assert.Equal("en", LanguageChoice.Choose(["xx"], [], new Log(log)).Tag);
    }

    [Theory]
    [InlineData("it", "pl", "it")]
    [InlineData(null, "pl", "pl")]
    [InlineData("xx", "pl", "pl")]
    public void The_command_line_s_language_comes_before_the_settings_and_both_before_the_system_s(string? commandLine, string settings, string picked)
    {
        // The order within the first list is the precedence: command line, then settings. Null and
        // the unknown "xx" both hand over to the settings, and de-DE is never reached as pl is
        // always there.
        Assert.Equal(picked, LanguageChoice.Choose([commandLine, settings], ["de-DE"], new Log(new CapturingLogSink())).Tag);
    }

    /// <summary>
    /// The encoding and the modifier are cut off, spaces around the name are trimmed, underscores
    /// become hyphens, and each portion gets its usual case: zh-hans-cn becomes zh-Hans-CN. A
    /// region in figures, as in es-419, is kept. C and POSIX name no language and give null, as do
    /// an empty name, a single letter and something shaped like a path.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("sr_RS@latin", "sr-RS")]
    [InlineData("zh-hans-cn", "zh-Hans-CN")]
    [InlineData("es-419", "es-419")]
    [InlineData(" pt_br ", "pt-BR")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("../../etc", null)]
    [InlineData("d", null)]
    [InlineData(null, null)]
    public void System_language_names_become_tags(string? name, string? tag)
    {
        Assert.Equal(tag, LanguageTags.Normalize(name));
    }
}
