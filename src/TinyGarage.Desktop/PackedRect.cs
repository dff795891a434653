namespace TinyGarage.Desktop;

/// <summary>Where one rectangle landed in an atlas: the page and its top-left corner, in pixels.</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Overlaps(PackedRect other) =>
        Page == other.Page && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}
