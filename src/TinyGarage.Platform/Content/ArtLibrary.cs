using System.Globalization;
using System.Numerics;
using System.Xml;

namespace TinyGarage.Platform;

/// <summary>
/// Every SVG picture under content/art, one collection per folder (content/art/workshop/shower.svg is
/// picture "shower" of collection "workshop"). Only the document size is read here; drawing backends rasterise.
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
                collection.Add(new ArtPicture(collection.Name, System.IO.Path.GetFileNameWithoutExtension(file), file, ReadSvgSize(file)));
            library._collections.Add(collection.Name, collection);
        }
        return library;
    }

    /// <summary>Reads width and height (or the viewBox) of an SVG document, in user units.</summary>
    public static Vector2 ReadSvgSize(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
                continue;
            float w = ParseLength(reader.GetAttribute("width"));
            float h = ParseLength(reader.GetAttribute("height"));
            string? viewBox = reader.GetAttribute("viewBox");
            if ((w <= 0 || h <= 0) && viewBox is not null)
            {
                string[] parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4)
                {
                    w = ParseLength(parts[2]);
                    h = ParseLength(parts[3]);
                }
            }
            if (w <= 0 || h <= 0)
                throw new InvalidDataException($"{path}: the svg element needs a width and height (or a viewBox)");
            return new Vector2(w, h);
        }
        throw new InvalidDataException($"{path}: no svg element");
    }

    private static float ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal))
            text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;
    }
}
