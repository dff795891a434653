using System.Numerics;

namespace TinyGarage.Platform.Content;

/// <summary>
/// One SVG picture of a sprite collection. SVG user units are 100 per world unit; the pivot is the centre.
/// </summary>
public sealed class ArtPicture
{
    public const float SvgUnitsPerWorldUnit = 100f;

    internal ArtPicture(string collection, string name, string path, Vector2 svgSize)
    {
        Collection = collection;
        Name = name;
        Path = path;
        SvgSize = svgSize;
        Size = svgSize / SvgUnitsPerWorldUnit;
    }

    public string Collection { get; }

    public string Name { get; }

    /// <summary>Full path of the SVG file.</summary>
    public string Path { get; }

    /// <summary>The picture's bytes as they were checked: what is drawn, so that the file is read once, through the content gate.</summary>
    public byte[] Document { get; internal init; } = [];

    /// <summary>Size in SVG user units (width and height of the document).</summary>
    public Vector2 SvgSize { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; }

    /// <summary>Index of this picture inside its collection, for backends that pack atlases.</summary>
    public int Index { get; internal set; }

    public override string ToString() => $"{Collection}/{Name}";
}
