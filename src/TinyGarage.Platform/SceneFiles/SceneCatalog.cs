using System.Text.RegularExpressions;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.SceneFiles;

/// <summary>
/// Every scene file of content/scenes (named "index_name.yaml"), checked at start-up, with the art and
/// sound libraries they refer to.
/// </summary>
public sealed partial class SceneCatalog
{
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly List<string> _warnings = new();

    private SceneCatalog(ArtLibrary art, SoundLibrary sounds)
    {
        Art = art;
        Sounds = sounds;
    }

    public ArtLibrary Art { get; }

    public SoundLibrary Sounds { get; }

    public IEnumerable<SceneDefinition> All => _scenes.Values.OrderBy(s => s.Index);

    public bool Contains(int index) => _scenes.ContainsKey(index);

    public SceneDefinition Get(int index) => _scenes[index];

    public string NameOf(int index) => _scenes.TryGetValue(index, out var s) ? $"{index} ({s.Name})" : index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads and checks every scene file, and every picture and sound; the first bad one is refused with a
    /// <see cref="SceneDataException"/>.
    /// </summary>
    public static SceneCatalog Load(string contentRoot, ComponentRegistry registry) => Load(contentRoot, registry, ArtLibrary.Load(Path.Combine(contentRoot, "art")));

    /// <summary>The same over an art library already loaded from the content's art folder.</summary>
    public static SceneCatalog Load(string contentRoot, ComponentRegistry registry, ArtLibrary art)
    {
        var catalog = new SceneCatalog(art, SoundLibrary.Load(Path.Combine(contentRoot, "sounds")));
        catalog._warnings.AddRange(art.Warnings);
        catalog._warnings.AddRange(catalog.Sounds.Warnings);
        string dir = Path.Combine(contentRoot, "scenes");
        if (ContentFiles.FolderExists(dir, "scenes"))
            catalog.LoadScenes(dir, registry);
        // Last, so that each folder's own loader names what is wrong with it first.
        catalog._warnings.AddRange(ContentLayout.Strays(contentRoot));
        return catalog;
    }

    private void LoadScenes(string dir, ComponentRegistry registry)
    {
        foreach (var entry in ContentFiles.List(dir, "scenes"))
        {
            if (entry.Hidden || !entry.Name.EndsWith(".yaml", StringComparison.Ordinal))
            {
                if (!entry.Hidden && !ContentLayout.IsNote(entry))
                    _warnings.Add(ContentLayout.NotRead(entry, "scene files are named <index>_<name>.yaml"));
                continue;
            }
            string display = entry.Display;
            var match = FileName().Match(entry.Name);
            if (!match.Success || !int.TryParse(match.Groups[1].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int fileIndex))
                throw new SceneDataException(display, 0, null, null, "a scene file is named <index>_<name>.yaml, the index a whole number from 0 to 2147483647");
            var scene = SceneParser.Parse(entry.Path, display, Art, Sounds, registry);
            if (scene.Index != fileIndex)
                throw new SceneDataException(display, 1, null, "index", $"the file name says {match.Groups[1].Value} but the file says {scene.Index}");
            if (!_scenes.TryAdd(scene.Index, scene))
                throw new SceneDataException(display, 1, null, "index", $"two scene files have build index {scene.Index}");
        }
    }

    /// <summary>
    /// What the loader passed over without reading (a stray file in a content folder), one line each for the log;
    /// nothing the game needs is among them.
    /// </summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Adds a scene from text (test fixtures).</summary>
    public SceneDefinition AddFromText(string text, string displayName, ComponentRegistry registry)
    {
        var scene = SceneParser.ParseText(text, displayName, Art, Sounds, registry);
        _scenes[scene.Index] = scene;
        return scene;
    }

    /// <summary>An empty catalog over the given libraries (test fixtures).</summary>
    public static SceneCatalog Empty(ArtLibrary? art = null, SoundLibrary? sounds = null) =>
        new(art ?? new ArtLibrary(), sounds ?? new SoundLibrary());

    /// <summary>
    /// The sprite collections a scene file names, from a quick look at its text before it is parsed: what
    /// the window draws ahead first, while the files are still being read. Only a hint; the parsed scene's
    /// <see cref="SceneDefinition.Collections"/> are the checked ones.
    /// </summary>
    public static IReadOnlyList<string> CollectionsNamedIn(string contentRoot, int index)
    {
        string dir = Path.Combine(contentRoot, "scenes");
        if (!ContentFiles.FolderExists(dir, "scenes"))
            return [];
        foreach (var entry in ContentFiles.List(dir, "scenes"))
        {
            var match = FileName().Match(entry.Name);
            if (entry.Hidden || !match.Success || match.Groups[1].Value != index.ToString(System.Globalization.CultureInfo.InvariantCulture))
                continue;
            // Read as the loader reads it: a scene file too big, or not a plain file, is refused before it is read.
            string text = SceneParser.ReadText(entry.Path, entry.Display);
            return CollectionKey().Matches(text).Select(m => m.Groups[1].Value).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        }
        return [];
    }

    [GeneratedRegex(@"\bcollection:\s*""?([A-Za-z0-9_\-]+)")]
    private static partial Regex CollectionKey();

    [GeneratedRegex(@"^(\d+)_[A-Za-z0-9_\-]+\.yaml$")]
    private static partial Regex FileName();
}
