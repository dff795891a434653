using System.Numerics;

namespace TinyGarage.Game.Shell;

/// <summary>The order a child reads a screen in: rows from the top, each from left to right.</summary>
public static class ReadingOrder
{
    /// <summary>Things whose middles are closer in height than this stand in one row.</summary>
    public const float RowHeight = 0.6f;

    public static int Compare(Vector2 a, Vector2 b)
    {
        if (MathF.Abs(a.Y - b.Y) >= RowHeight)
            return b.Y.CompareTo(a.Y);
        return a.X.CompareTo(b.X);
    }

    // The lists are a handful long and sorted every frame: an insertion sort, stable and without a delegate.
    public static void Sort(List<FocusTarget> list, int start, int count)
    {
        for (int i = start + 1; i < start + count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= start && Compare(list[j].World, item.World) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public static void Sort(List<CarryPlace> list, int start, int count)
    {
        for (int i = start + 1; i < start + count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= start && Compare(list[j].Centre, item.Centre) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
