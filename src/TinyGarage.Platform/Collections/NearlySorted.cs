namespace TinyGarage.Platform.Collections;

/// <summary>
/// Sorting for lists kept from one frame to the next, which change little between frames: an insertion sort
/// (one comparison per item when nothing moved), handing over to a full sort when many items have moved.
/// </summary>
internal static class NearlySorted
{
    public static void Sort<T>(Span<T> items, Comparison<T> comparison)
    {
        long budget = 8L * items.Length + 64;
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            if (comparison(items[j], item) <= 0)
                continue;
            while (j >= 0 && comparison(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
                if (--budget < 0)
                {
                    items[j + 1] = item;
                    items.Sort(comparison);
                    return;
                }
            }
            items[j + 1] = item;
        }
    }
}
