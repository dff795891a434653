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
    /// <summary>What the loader passed over in the art folder, one line each for the log (see <see cref="ContentLayout"/>).</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    private readonly List<string> _warnings = new();

    public static ArtLibrary Load(string artRoot)
    {
        var library = new ArtLibrary();
        if (!ContentFiles.FolderExists(artRoot, "art"))
            return library;
        double area = 0;
        foreach (var folder in ContentFiles.List(artRoot, "art"))
        {
            if (folder.Hidden || ContentLayout.IsNote(folder))
                continue;
            if (folder.Kind != ContentKind.Folder)
            {
                library._warnings.Add(ContentLayout.NotRead(folder, "pictures are read from the folders of art, one folder a collection"));
                continue;
            }
            var collection = new ArtCollection(folder.Name);
            foreach (var file in ContentFiles.List(folder.Path, folder.Display))
            {
                if (file.Hidden || ContentLayout.IsNote(file))
                    continue;
                if (!file.Name.EndsWith(".svg", StringComparison.Ordinal))
                {
                    library._warnings.Add(ContentLayout.NotRead(file, "the pictures of a collection are its .svg files"));
                    continue;
                }
                byte[] bytes = SvgCheck.ReadFile(file.Path, file.Display);
                var size = SvgCheck.Check(bytes, file.Display);
                area += (double)size.X * size.Y;
                if (area > MaxTotalArea)
                    throw new SceneDataException("art", 0, null, null,
                        $"the pictures up to {file.Display} cover {area:0} square user units together; all pictures together may cover at most {MaxTotalArea:0}");
                collection.Add(new ArtPicture(collection.Name, System.IO.Path.GetFileNameWithoutExtension(file.Name), file.Path, size) { Document = bytes });
            }
            library._collections.Add(collection.Name, collection);
        }
        return library;
    }

    /// <summary>Reads width and height (or the viewBox) of an SVG document, in user units, after checking all of it.</summary>
    public static Vector2 ReadSvgSize(string path) => SvgCheck.Check(ContentFiles.Read(path, path, SvgCheck.MaxFileBytes, "picture"), path);
}
