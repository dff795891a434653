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

    /// <summary>
    /// Most square user units all the pictures may cover together: what their drawings take in memory grows with it
    /// (at the largest window a square unit is about 13 pixels). The game's own come to about 10.4 million.
    /// </summary>
    public const double MaxTotalArea = 100_000_000;

    public static ArtLibrary Load(string artRoot)
    {
        var library = new ArtLibrary();
        if (!Directory.Exists(artRoot))
            return library;
        double area = 0;
        foreach (string dir in Directory.GetDirectories(artRoot).OrderBy(d => d, StringComparer.Ordinal))
        {
            var collection = new ArtCollection(System.IO.Path.GetFileName(dir));
            foreach (string file in Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
            {
                string display = System.IO.Path.Combine("art", collection.Name, System.IO.Path.GetFileName(file));
                var size = SvgCheck.Read(file, display);
                area += (double)size.X * size.Y;
                if (area > MaxTotalArea)
                    throw new SceneDataException("art", 0, null, null,
                        $"the pictures up to {display} cover {area:0} square user units together; all pictures together may cover at most {MaxTotalArea:0}");
                collection.Add(new ArtPicture(collection.Name, System.IO.Path.GetFileNameWithoutExtension(file), file, size));
            }
            library._collections.Add(collection.Name, collection);
        }
        return library;
    }

    /// <summary>Reads width and height (or the viewBox) of an SVG document, in user units, after checking all of it.</summary>
    public static Vector2 ReadSvgSize(string path) => SvgCheck.Read(path, path);
}
