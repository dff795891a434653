namespace TinyGarage.Platform.Content;

/// <summary>A folder of SVG pictures that sprites switch between by name; one atlas per collection.</summary>
public sealed class ArtCollection
{
    private readonly Dictionary<string, ArtPicture> _byName = new(StringComparer.Ordinal);
    private readonly List<ArtPicture> _pictures = new();

    internal ArtCollection(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<ArtPicture> Pictures => _pictures;

    public ArtPicture? Find(string picture) => _byName.GetValueOrDefault(picture);

    internal void Add(ArtPicture picture)
    {
        picture.Index = _pictures.Count;
        _pictures.Add(picture);
        _byName.Add(picture.Name, picture);
    }
}
