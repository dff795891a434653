using System.Text;

namespace TinyGarage.Platform.Texts;

/// <summary>
/// The languages the game speaks: one file each in content/texts ("de.txt", "pt-BR.txt"), built into the engine
/// so that even a start that cannot read its content folder says why in the user's language. Every file is
/// checked when read: a fault in one stops the start with one line naming it.
/// </summary>
public sealed class Languages
{
    public const string EnglishTag = "en";

    private const string ResourcePrefix = "texts/";

    private static readonly Lazy<Languages> BuiltIn = new(() => FromFiles(ShippedFiles()));

    private readonly Language[] _all;

    private Languages(Language[] all) => _all = all;

    /// <summary>The languages built into the game.</summary>
    public static Languages Shipped => BuiltIn.Value;

    /// <summary>English, the texts every language is checked against and the language of last resort.</summary>
    public static Language English => Shipped.Find(EnglishTag)!;

    /// <summary>Every language, English first, the others by tag.</summary>
    public IReadOnlyList<Language> All => _all;

    /// <summary>
    /// Languages from files given by name ("de.txt") and content; the English file must be among them.
    /// Throws <see cref="Content.SceneDataException"/> naming the first fault.
    /// </summary>
    public static Languages FromFiles(IEnumerable<(string File, string Content)> files)
    {
        var list = files.OrderBy(f => f.File, StringComparer.Ordinal).ToList();
        var englishFile = list.FirstOrDefault(f => TagOf(f.File) == EnglishTag);
        if (englishFile.File is null)
            throw new Content.SceneDataException("texts/" + EnglishTag + ".txt", 0, null, null, "the English texts are missing");
        var english = TextFile.Parse(englishFile.File, englishFile.Content, null);
        var all = new List<Language> { new(EnglishTag, english) };
        foreach (var (file, content) in list)
        {
            string tag = TagOf(file);
            if (tag == EnglishTag)
                continue;
            if (LanguageTags.Normalize(tag) != tag)
                throw new Content.SceneDataException(file, 0, null, null, "a texts file is named by its language's tag, such as de.txt or pt-BR.txt");
            all.Add(new Language(tag, TextFile.Parse(file, content, english)));
        }
        return new Languages(all.ToArray());
    }

    /// <summary>The language of exactly this tag (letter case aside), or null.</summary>
    public Language? Find(string tag) => _all.FirstOrDefault(l => string.Equals(l.Tag, tag, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The first of the user's languages (most wanted first, as the system or the command line names them) that
    /// the game speaks; English when it speaks none of them.
    /// </summary>
    public Language Pick(IEnumerable<string?> wanted)
    {
        foreach (string? name in wanted)
        {
            if (Match(LanguageTags.Normalize(name)) is { } found)
                return found;
        }
        return Find(EnglishTag)!;
    }

    /// <summary>
    /// The language for one tag: the same tag; else the same language, in its home country's form where there are
    /// several ("pt-AO" and "pt" take "pt-PT", not "pt-BR"), or null.
    /// </summary>
    public Language? Match(string? tag)
    {
        if (tag is null)
            return null;
        if (Find(tag) is { } exact)
            return exact;
        string primary = LanguageTags.Primary(tag);
        var same = _all.Where(l => l.Primary == primary).ToList();
        return same.Count switch
        {
            0 => null,
            1 => same[0],
            _ => same.FirstOrDefault(l => LanguageTags.Region(l.Tag) is null)
                ?? same.FirstOrDefault(l => LanguageTags.Region(l.Tag) == primary.ToUpperInvariant())
                ?? same[0],
        };
    }

    private static string TagOf(string file) => Path.GetFileNameWithoutExtension(file);

    private static IEnumerable<(string, string)> ShippedFiles()
    {
        var assembly = typeof(Languages).Assembly;
        foreach (string name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            yield return (name, reader.ReadToEnd());
        }
    }
}
