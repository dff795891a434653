namespace TinyGarage.Platform.Content;

/// <summary>
/// What the content folder holds that the game reads, and a warning for what it would pass over: a stray file
/// is no fault (the game needs nothing from it), but it is said, as it is most likely a file put in the wrong
/// place or misnamed. Notes for people (<c>.md</c>, <c>.txt</c>) and hidden names pass without a word.
/// </summary>
public static class ContentLayout
{
    /// <summary>The folders of the content folder, each read by its own loader.</summary>
    public static readonly IReadOnlyList<string> Folders = ["art", "fonts", "icon", "input", "scenes", "sounds"];

    /// <summary>
    /// The content folder's folder that the build reads, not the game: the grown-up texts, built into the engine
    /// (beside the source only, never beside a packaged game), pass without a word.
    /// </summary>
    public const string BuiltInTexts = "texts";

    /// <summary>Warnings about the names at the top of the content folder that no loader reads.</summary>
    public static IEnumerable<string> Strays(string contentRoot)
    {
        // The content folder itself may be reached through a link; what is inside it may not.
        if (!Directory.Exists(contentRoot))
            return [];
        return ContentFiles.List(contentRoot, "")
            .Where(e => !e.Hidden && !IsNote(e) && !((Folders.Contains(e.Name) || e.Name == BuiltInTexts) && e.Kind != ContentKind.File))
            .Select(e => NotRead(e, $"the content folder holds the folders {string.Join(", ", Folders)}"))
            .ToArray();
    }

    /// <summary>Whether the name is a note for people beside the content (a README, a licence).</summary>
    public static bool IsNote(ContentEntry entry) =>
        entry.Kind == ContentKind.File
        && (entry.Name.EndsWith(".md", StringComparison.OrdinalIgnoreCase) || entry.Name.EndsWith(".txt", StringComparison.OrdinalIgnoreCase));

    /// <summary>The warning about a name the loader passes over, and why: one line, whatever the name holds.</summary>
    public static string NotRead(ContentEntry entry, string why)
    {
        string kind = entry.Kind == ContentKind.File ? "" : $" ({ContentFiles.KindName(entry.Kind)})";
        return ContentText.Safe($"Content: {entry.Display}{kind} is not read: {why}.");
    }
}
