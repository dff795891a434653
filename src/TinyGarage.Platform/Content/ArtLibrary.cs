using System.Numerics;

namespace TinyGarage.Platform.Content;

/// <summary>
/// Every SVG picture under content/art, one collection per folder (content/art/workshop/shower.svg is
/// picture "shower" of collection "workshop"). Each is checked here (see <see cref="SvgCheck"/>) and its size read; drawing backends rasterise.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, ArtCollection> _collections = new(StringComparer.Ordinal);

    public IReadOnlyCollection<ArtCollection> Collections => _collections.Values;

    public ArtCollection? FindCollection(string name) => _collections.GetValueOrDefault(name);

    public ArtPicture? Find(string collection, string picture) => FindCollection(collection)?.Find(picture);

    public static ArtLibrary Load(string artRoot)
    {
        var library = new ArtLibrary();
        if (!Directory.Exists(artRoot))
            return library;
        foreach (string dir in Directory.GetDirectories(artRoot).OrderBy(d => d, StringComparer.Ordinal))
        {
            var collection = new ArtCollection(System.IO.Path.GetFileName(dir));
            foreach (string file in Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
            {
                string display = System.IO.Path.Combine("art", collection.Name, System.IO.Path.GetFileName(file));
                collection.Add(new ArtPicture(collection.Name, System.IO.Path.GetFileNameWithoutExtension(file), file, SvgCheck.Read(file, display)));
            }
            library._collections.Add(collection.Name, collection);
        }
        return library;
    }

    /// <summary>Reads width and height (or the viewBox) of an SVG document, in user units, after checking all of it.</summary>
    public static Vector2 ReadSvgSize(string path) => SvgCheck.Read(path, path);
}
