using ArtPreview;
using TinyGarage.Desktop;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;

// Shows every picture of one art collection in the real renderer: dotnet run --project tools/ArtPreview -- cars
string? collectionName = null;
string? artRoot = null;
bool show3D = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--art" when i + 1 < args.Length:
            // Advancing i here keeps the loop from reading the folder as a collection name.
            artRoot = args[++i];
            break;
        case "--3d":
            show3D = true;
            break;
        case "-h" or "--help":
            Console.WriteLine("usage: ArtPreview <collection> [--art <content/art folder>] [--3d]");
            return 0;
        default:
            collectionName = args[i];
            break;
    }
}

artRoot ??= ArtFolder.Find();
if (artRoot is null)
{
    Console.Error.WriteLine("ArtPreview: no content/art folder found here or above; pass one with --art.");
    return 1;
}
var art = ArtLibrary.Load(artRoot);
var collection = collectionName is null ? null : art.FindCollection(collectionName);
if (collection is null)
{
    string known = string.Join(", ", art.Collections.Select(c => $"{c.Name} ({c.Pictures.Count})"));
    Console.Error.WriteLine($"ArtPreview: give one collection of {artRoot}: {(known.Length > 0 ? known : "none found")}");
    return 1;
}

var log = new Log(new ConsoleLogSink());
// The font and the window icon sit beside the art, in the same content folder.
string contentRoot = Path.GetDirectoryName(Path.GetFullPath(artRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? artRoot;
// ContentRoot is the art folder's parent. The trailing separator is trimmed first because
// GetDirectoryName of content/art/ would give content/art, not content.
return new DesktopHost(log) { ContentRoot = contentRoot }.Run(art, (_, _) => new PreviewLoop(collection, art, show3D));
