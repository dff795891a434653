/*
 * Turns a list of sizes into page sizes and one placement per rectangle, without touching pixels.
 * Pack validates the sizes, fixes one placing order and runs PackInto once per candidate width,
 * keeping the best single-page layout. If no width holds everything on one page, a last run at
 * full size may open several. Each run builds its own shelves and page extents, so attempts share
 * only the read-only sizes and order.
 */
namespace TinyGarage.Desktop;

/// <summary>
/// Packs rectangles onto as few pages as possible with shelves: tallest first, each into the first shelf it fits,
/// a new shelf below when none does, a new page when the page is full. Of the page widths that hold everything on
/// one page the one with the least area wins, so small collections get small textures.
/// </summary>
public static class ShelfPacker
{
    public const int DefaultMaxSize = 4096;
    public const int DefaultPadding = 2;
    private const int SmallestPage = 64;

    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSize = DefaultMaxSize, int padding = DefaultPadding)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        int widest = 1;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w < 0 || h < 0)
                throw new ArgumentException($"rectangle {i} has a negative size {w}x{h}", nameof(sizes));
            if (w > maxSize || h > maxSize)
                throw new ArgumentException($"rectangle {i} ({w}x{h}) is larger than a page of {maxSize}x{maxSize}", nameof(sizes));
            widest = Math.Max(widest, w);
        }

        // Holds indices, not sizes, so placements can be written back in input order. The final
        // index key makes the order of equal sizes explicit.
        int[] order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)
            .ToArray();

        AtlasLayout? best = null;
        // Widths double from 64 and are clamped to maxSize: a maxSize of 100 tries 64, then 100.
        // On equal area the narrower page stays, because only a smaller area replaces it.
        for (int width = SmallestPage; ; width *= 2)
        {
            int pageWidth = Math.Min(width, maxSize);
            if (pageWidth >= widest)
            {
                var layout = PackInto(sizes, order, pageWidth, maxSize, padding, singlePage: true);
                if (layout is not null && (best is null || layout.TotalArea < best.TotalArea))
                    best = layout;
            }
            if (pageWidth >= maxSize)
                break;
        }
        // This run can't return null: null needs singlePage, and each rectangle was checked to fit
        // an empty page.
        return best ?? PackInto(sizes, order, maxSize, maxSize, padding, singlePage: false)!;
    }

    private static AtlasLayout? PackInto(
        IReadOnlyList<(int Width, int Height)> sizes, int[] order, int pageWidth, int maxHeight, int padding, bool singlePage)
    {
        var placements = new PackedRect[sizes.Count];
        var shelves = new List<Shelf>();
        var pageUsedHeight = new List<int>();
        var pageUsedWidth = new List<int>();

        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            // NextX already includes the gap after the previous rectangle, and none is needed at
            // the right edge. With width 64 and padding 2, a 30-wide rectangle leaves NextX at 32,
            // so a 32-wide one still fits.
            int shelfIndex = shelves.FindIndex(s => h <= s.Height && s.NextX + w <= pageWidth);
            if (shelfIndex < 0)
            {
                // Earlier pages are tried again, since later, lower shelves may fit beneath. With
                // maxHeight 100, padding 2 and 60 used, height 38 fits and 39 does not.
                int page = pageUsedHeight.FindIndex(used => (used == 0 ? 0 : used + padding) + h <= maxHeight);
                if (page < 0)
                {
                    if (singlePage && pageUsedHeight.Count == 1)
                        return null;
                    pageUsedHeight.Add(0);
                    pageUsedWidth.Add(0);
                    page = pageUsedHeight.Count - 1;
                }
                int y = pageUsedHeight[page] == 0 ? 0 : pageUsedHeight[page] + padding;
                shelves.Add(new Shelf(page, y, h));
                pageUsedHeight[page] = y + h;
                shelfIndex = shelves.Count - 1;
            }

            var shelf = shelves[shelfIndex];
            placements[i] = new PackedRect(shelf.Page, shelf.NextX, shelf.Y, w, h);
            shelf.NextX += w + padding;
            // Takes the trailing gap off again, so the page ends at its rightmost rectangle.
            pageUsedWidth[shelf.Page] = Math.Max(pageUsedWidth[shelf.Page], shelf.NextX - padding);
        }

        var pageSizes = new (int, int)[pageUsedHeight.Count];
        // Pages shrink to their used extent, but to no less than 1x1 when they hold only
        // zero-sized rectangles.
        for (int p = 0; p < pageSizes.Length; p++)
            pageSizes[p] = (Math.Max(1, pageUsedWidth[p]), Math.Max(1, pageUsedHeight[p]));
        if (pageSizes.Length == 0)
            pageSizes = [(1, 1)];
        return new AtlasLayout(pageSizes, placements);
    }

    /// <summary>
    /// Must stay a reference type: PackInto advances NextX through a local variable, and a struct
    /// copy would lose that.
    /// </summary>
    private sealed class Shelf(int page, int y, int height)
    {
        public int Page { get; } = page;

        public int Y { get; } = y;

        public int Height { get; } = height;

        public int NextX { get; set; }
    }
}
