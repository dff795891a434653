using System.Globalization;
using Humanizer;

namespace TinyGarage.Platform.Texts;

/// <summary>
/// One language of the game's grown-up texts, with its numbers in words. Texts are read by name
/// (<c>language[GameText.AskAGrownUp]</c>) and made once, so drawing them every frame costs nothing.
/// </summary>
public sealed class Language
{
    private readonly string[] _texts;
    private CultureInfo? _numbers;

    internal Language(string tag, string[] texts)
    {
        Tag = tag;
        _texts = texts;
    }

    /// <summary>The language's tag, as its file is named: "de", "pt-BR".</summary>
    public string Tag { get; }

    /// <summary>The tag's language alone: "pt" for "pt-BR".</summary>
    public string Primary => LanguageTags.Primary(Tag);

    /// <summary>The language's name in itself.</summary>
    public string Name => this[GameText.LanguageName];

    public string this[GameText text] => _texts[(int)text];

    /// <summary>A text with its placeholders filled; numbers are written with plain digits in every language.</summary>
    public string Format(GameText text, object? first, object? second = null) =>
        string.Format(CultureInfo.InvariantCulture, this[text], first, second);

    /// <summary>A whole number in words, as the language writes it standing alone: "sechsundneunzig".</summary>
    public string InWords(int number) => number.ToWords(_numbers ??= NumberCulture(Tag));

    /// <summary>The grown-up check's question for a sum, as a sentence: "Wie viel ist sechsundneunzig plus vierundsechzig?".</summary>
    public string SumQuestion(int first, int second) => StartingUpper(Format(GameText.SumQuestion, InWords(first), InWords(second)));

    public override string ToString() => Tag;

    // Where the sentence starts with a number ("Doksan altı artı altmış dört kaç eder?"), its first letter is
    // raised, by the language's own rule for a dotted i.
    private string StartingUpper(string sentence)
    {
        if (sentence.Length == 0 || !char.IsLower(sentence[0]))
            return sentence;
        char first = sentence[0] == 'i' && Primary is "tr" or "az" ? '\u0130' : char.ToUpperInvariant(sentence[0]);
        return first + sentence[1..];
    }

    // The number words' rules: the tag's own where the library has them, otherwise its language's ("pt" for
    // "pt-PT"). Cultures are made by name only (no system data is read), so this works the same everywhere.
    private static CultureInfo NumberCulture(string tag)
    {
        var culture = new CultureInfo(tag);
        var english = Configurator.NumberToWordsConverters.ResolveForCulture(CultureInfo.InvariantCulture).GetType();
        if (LanguageTags.Primary(tag) != "en" && Configurator.NumberToWordsConverters.ResolveForCulture(culture).GetType() == english)
            return new CultureInfo(LanguageTags.Primary(tag));
        return culture;
    }
}
