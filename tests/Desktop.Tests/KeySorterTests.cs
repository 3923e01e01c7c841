using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class KeySorterTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1000)]
    [InlineData(3, 5000)]
    public void SortsLikeAStableSortOfTheSignedKeys(int seed, int count)
    {
        var random = new Random(seed);
        var keys = new long[count];
        for (int i = 0; i < count; i++)
        {
            // Few distinct values in some bytes, so equal keys and shared bytes both occur; some negative.
            keys[i] = ((long)random.Next(-3, 4) << 50) | ((long)random.Next(0, 5) << 30) | (long)random.Next(0, 3);
        }

        var indices = new int[count];
        for (int i = 0; i < count; i++)
        {
            indices[i] = i;
        }

        var expected = indices.OrderBy(i => keys[i]).ToArray();
        var sortedKeys = (long[])keys.Clone();
        new KeySorter().Sort(sortedKeys, indices, count);

        Assert.Equal(expected, indices);
        Assert.Equal(expected.Select(i => keys[i]), sortedKeys);
    }
}
