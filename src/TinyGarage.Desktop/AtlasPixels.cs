using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// A collection's atlas before upload: every picture rasterised and packed into page images. Needs no window,
/// so it can be built on a worker thread while the old atlas is still being drawn.
/// </summary>
public sealed class AtlasPixels
{
    private AtlasPixels(string collection, float pixelsPerUnit, IReadOnlyList<AtlasPageImage> pages, IReadOnlyList<AtlasRegion> regions)
    {
        Collection = collection;
        PixelsPerUnit = pixelsPerUnit;
        Pages = pages;
        Regions = regions;
    }

    private PackedPage[]? _packed;

    public string Collection { get; }

    /// <summary>Whether the pages are held compressed (<see cref="Pages"/> is then empty until <see cref="Unpacked"/>).</summary>
    public bool IsPacked => _packed is not null;

    /// <summary>Bytes the compressed pages take (0 when not packed).</summary>
    public long PackedBytes => _packed?.Sum(p => p.PackedBytes) ?? 0;

    /// <summary>The same atlas with its pages compressed, for holding until it is needed.</summary>
    public AtlasPixels Packed() =>
        IsPacked ? this : new AtlasPixels(Collection, PixelsPerUnit, [], Regions) { _packed = Pages.Select(PackedPage.Pack).ToArray() };

    /// <summary>The same atlas with its pages as pixels again.</summary>
    public AtlasPixels Unpacked() =>
        _packed is null ? this : new AtlasPixels(Collection, PixelsPerUnit, _packed.Select(p => p.Unpack()).ToArray(), Regions);

    public float PixelsPerUnit { get; }

    public IReadOnlyList<AtlasPageImage> Pages { get; }

    /// <summary>Source rectangles by picture index.</summary>
    public IReadOnlyList<AtlasRegion> Regions { get; }

    /// <summary>
    /// Rasterises and packs every picture of a collection. A picture that cannot be drawn is logged and left
    /// transparent so the rest of the collection still works.
    /// </summary>
    public static AtlasPixels Build(ArtCollection collection, float pixelsPerUnit, Log? log = null, int maxSize = ShelfPacker.DefaultMaxSize, int padding = ShelfPacker.DefaultPadding)
    {
        var rasters = new RasterizedPicture[collection.Pictures.Count];
        Parallel.For(0, rasters.Length, i =>
        {
            var picture = collection.Pictures[i];
            try
            {
                rasters[i] = SvgRasterizer.Rasterize(picture, pixelsPerUnit, maxSize);
            }
            catch (Exception e)
            {
                log?.Warning($"Could not draw {picture}: {e.Message}");
                rasters[i] = new RasterizedPicture(1, 1, new byte[4], 0, 1, 1);
            }
        });
        return Compose(collection.Name, pixelsPerUnit, rasters, maxSize, padding);
    }

    /// <summary>Packs already rasterised pictures into pages; rasters[i] becomes Regions[i].</summary>
    public static AtlasPixels Compose(string collection, float pixelsPerUnit, IReadOnlyList<RasterizedPicture> rasters, int maxSize = ShelfPacker.DefaultMaxSize, int padding = ShelfPacker.DefaultPadding)
    {
        var layout = ShelfPacker.Pack(rasters.Select(r => (r.Width, r.Height)).ToArray(), maxSize, padding);
        var pages = layout.PageSizes.Select(s => new AtlasPageImage(s.Width, s.Height, new byte[s.Width * s.Height * 4])).ToArray();
        var regions = new AtlasRegion[rasters.Count];
        for (int i = 0; i < rasters.Count; i++)
        {
            var raster = rasters[i];
            var place = layout.Placements[i];
            var page = pages[place.Page];
            int rowBytes = raster.Width * 4;
            for (int row = 0; row < raster.Height; row++)
                Buffer.BlockCopy(raster.Pixels, row * rowBytes, page.Pixels, ((place.Y + row) * page.Width + place.X) * 4, rowBytes);
            var drawn = raster.DrawnPart();
            var (left, top, right, bottom) = drawn;
            var (topLeft, topRight, bottomLeft, bottomRight) = raster.Opaque ? default : raster.CornerCuts(drawn);
            regions[i] = new AtlasRegion(place.Page, place.X + raster.Border, place.Y + raster.Border, raster.ContentWidth, raster.ContentHeight, raster.Opaque, left, top, right, bottom,
                topLeft, topRight, bottomLeft, bottomRight);
        }
        return new AtlasPixels(collection, pixelsPerUnit, pages, regions);
    }
}
