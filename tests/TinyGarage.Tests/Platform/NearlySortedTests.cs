/*
 * Checks NearlySorted.Sort against LINQ's ordering, on arrays that start sorted, partly swapped or
 * reversed.
 */
using TinyGarage.Platform.Collections;

namespace TinyGarage.Tests.Platform;

public class NearlySortedTests
{
    [Theory]
    [InlineData("sorted", 500, 0)]
    [InlineData("a few moved", 500, 5)]
    [InlineData("many moved", 500, 400)]
    [InlineData("reversed", 500, -1)]
    [InlineData("tiny", 3, 2)]
    public void SortsLikeAFullSortWhateverTheStartingOrder(string what, int length, int moved)
    {
        _ = what;
        // Seeded from the arguments, so a failing case repeats exactly.
        var random = new Random(length + moved);
        // Three neighbours share a key (0, 0, 0, 1, ...), and the Id settles ties, so just one
        // result is right.
        var items = Enumerable.Range(0, length).Select(i => (Key: i / 3, Id: i)).ToArray();
        // A negative count means reversed; the swap loop below then does not run.
        if (moved < 0)
            Array.Reverse(items);
        for (int k = 0; k < moved; k++)
        {
            int a = random.Next(length), b = random.Next(length);
            (items[a], items[b]) = (items[b], items[a]);
        }
        var expected = items.OrderBy(x => x.Key).ThenBy(x => x.Id).ToArray();
        NearlySorted.Sort(items.AsSpan(), static (x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Id.CompareTo(y.Id));
        Assert.Equal(expected, items);
    }
}
