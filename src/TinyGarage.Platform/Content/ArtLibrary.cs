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

    /// <summary>What the loader passed over in the art folder, one line each for the log (see <see cref="ContentLayout"/>).</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    private readonly List<string> _warnings = new();

    public static ArtLibrary Load(string artRoot)
    {
        var library = new ArtLibrary();
        if (!ContentFiles.FolderExists(artRoot, "art"))
            return library;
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
                byte[] bytes = ContentFiles.Read(file.Path, file.Display, SvgCheck.MaxFileBytes, "picture");
                collection.Add(new ArtPicture(collection.Name, System.IO.Path.GetFileNameWithoutExtension(file.Name), file.Path, SvgCheck.Check(bytes, file.Display)) { Document = bytes });
            }
            library._collections.Add(collection.Name, collection);
        }
        return library;
    }

    /// <summary>Reads width and height (or the viewBox) of an SVG document, in user units, after checking all of it.</summary>
    public static Vector2 ReadSvgSize(string path) => SvgCheck.Check(ContentFiles.Read(path, path, SvgCheck.MaxFileBytes, "picture"), path);
}
