namespace TinyGarage.Desktop;

/// <summary>A rectangle of window pixels, from Left and Top up to (not including) Right and Bottom.</summary>
internal readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public long Area => IsEmpty ? 0 : (long)(Right - Left) * (Bottom - Top);

    public int Width => Right - Left;

    public int Height => Bottom - Top;

    /// <summary>
    /// The smallest rectangle of whole pixels around a span of window coordinates, widened by a margin; a span
    /// that is not a number, or too far out to count in pixels, is the whole of <paramref name="all"/>.
    /// </summary>
    public static PixelRect Around(float left, float top, float right, float bottom, float margin, PixelRect all)
    {
        const float far = 1e7f;
        if (!(left >= -far && top >= -far && right <= far && bottom <= far))
            return all;
        return new PixelRect((int)MathF.Floor(left - margin), (int)MathF.Floor(top - margin), (int)MathF.Ceiling(right + margin), (int)MathF.Ceiling(bottom + margin));
    }

    public bool Overlaps(in PixelRect other) =>
        !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    public PixelRect Within(in PixelRect other) =>
        new(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));

    public PixelRect Union(in PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
}
