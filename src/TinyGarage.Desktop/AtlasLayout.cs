namespace TinyGarage.Desktop;

/// <summary>The result of packing: the size of every page and where each input rectangle went, in input order.</summary>
public sealed class AtlasLayout
{
    public AtlasLayout(IReadOnlyList<(int Width, int Height)> pageSizes, IReadOnlyList<PackedRect> placements)
    {
        PageSizes = pageSizes;
        Placements = placements;
    }

    public IReadOnlyList<(int Width, int Height)> PageSizes { get; }

    public IReadOnlyList<PackedRect> Placements { get; }

    public int PageCount => PageSizes.Count;

    public long TotalArea => PageSizes.Sum(p => (long)p.Width * p.Height);
}
