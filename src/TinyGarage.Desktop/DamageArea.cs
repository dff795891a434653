namespace TinyGarage.Desktop;

/// <summary>
/// The parts of the viewport a frame must draw again: a few rectangles. A rectangle added beside or over another
/// is merged with it where the rectangle around both is hardly larger than the two; past the few, all are.
/// </summary>
internal sealed class DamageArea
{
    public const int MaxRects = 12;

    /// <summary>Pixels worth drawing for nothing to save a rectangle: each costs a flush and a pass over the draws.</summary>
    private const long MergeSlack = 64 * 64;

    private readonly PixelRect[] _rects = new PixelRect[MaxRects];
    private PixelRect _viewport;

    public int Count { get; private set; }

    public PixelRect this[int index] => _rects[index];

    /// <summary>Pixels drawn again, those where rectangles overlap as often as they do.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            for (int i = 0; i < Count; i++)
                area += _rects[i].Area;
            return area;
        }
    }

    public void Clear(in PixelRect viewport)
    {
        _viewport = viewport;
        Count = 0;
    }

    public void Add(in PixelRect rect)
    {
        var added = rect.Within(_viewport);
        if (added.IsEmpty)
            return;
        // Rectangles may overlap: each is drawn again from the background up, so what two share comes out the
        // same from either. Two are merged into the one around them when that costs fewer pixels than drawing
        // both; merging can make it worth merging with others, so look again until nothing is.
        bool merged;
        do
        {
            merged = false;
            for (int i = 0; i < Count; i++)
            {
                var around = added.Union(_rects[i]);
                if (around.Area > added.Area + _rects[i].Area + MergeSlack)
                    continue;
                added = around;
                _rects[i] = _rects[--Count];
                merged = true;
                break;
            }
        }
        while (merged);
        if (Count == MaxRects)
        {
            for (int i = 0; i < Count; i++)
                added = added.Union(_rects[i]);
            Count = 0;
        }
        _rects[Count++] = added;
    }

    /// <summary>Whether a draw that can touch these pixels touches any of the area.</summary>
    public bool Touches(in PixelRect bounds)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_rects[i].Overlaps(bounds))
                return true;
        }
        return false;
    }
}
