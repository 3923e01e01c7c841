/*
 * Compares KeySorter with LINQ's OrderBy, which is stable, so equal keys must keep their incoming
 * order as well. Sort reorders the keys and the indices together, in place, so each test works out
 * the expected order from unsorted keys. The cases cover small and large lists, keys that differ
 * in chosen bits, sorting with and without a ParallelPass, and one sorter reused for many lists.
 */
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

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
        // There are at most 7 * 5 * 3 = 105 distinct keys, so the lists of 1000 and 5000 are sure
        // to hold ties.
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
        // The sorter gets a copy, because the checks below still look up the unsorted keys by
        // index.
        var sortedKeys = (long[])keys.Clone();
        new KeySorter().Sort(sortedKeys, indices, count);

        Assert.Equal(expected, indices);
        Assert.Equal(expected.Select(i => keys[i]), sortedKeys);
    }

    /// <summary>
    /// Chooses which bits of the generated keys vary, so that a digit skipped or cut at the wrong
    /// place shows up as a wrong order.
    /// </summary>
    public enum KeyShape
    {
        // Any 64 bits: every digit in play, negatives included.
        Random,

        // Bits only on either side of where digits meet (10/11, 21/22, 62/63), the rest shared.
        DigitEdges,

        // Like the frame's keys: a queue on top, a mesh in the middle, a distance at the bottom, gaps between.
        DrawFields,

        // One bit apart, everything else equal.
        SingleBit,
    }

    [Theory]
    [InlineData(KeyShape.Random, 4, 3000, false)]
    [InlineData(KeyShape.Random, 4, 9000, true)]
    [InlineData(KeyShape.DigitEdges, 5, 3000, false)]
    [InlineData(KeyShape.DigitEdges, 5, 5000, true)]
    [InlineData(KeyShape.DrawFields, 6, 12000, false)]
    [InlineData(KeyShape.DrawFields, 6, 12000, true)]
    [InlineData(KeyShape.SingleBit, 7, 500, false)]
    [InlineData(KeyShape.SingleBit, 7, KeySorter.SplitFrom, true)]
    public void SortsKeysWhoseBitsDifferAnywhere(KeyShape shape, int seed, int count, bool onPass)
    {
        var random = new Random(seed);
        var keys = new long[count];
        // Bit 40 is cleared so that the single-bit shape can set it or leave it; with the bit
        // already set, all its keys would be equal.
        long shared = random.NextInt64() & ~(1L << 40);
        for (int i = 0; i < count; i++)
        {
            // NextInt64 returns no negative numbers, so the random shape flips the sign bit on
            // about half its keys. In the draw shape the distance fills bits 0 to 12, the mesh
            // bits 14 to 19 and the queue starts at bit 50, which leaves bits 13 and 20 to 49 zero
            // in each key.
            keys[i] = shape switch
            {
                KeyShape.Random => random.NextInt64() ^ (random.Next(2) == 0 ? long.MinValue : 0L),
                KeyShape.DigitEdges => (shared & ~((3L << 10) | (3L << 21) | (3L << 62)))
                    | ((long)random.Next(4) << 10) | ((long)random.Next(4) << 21) | ((long)random.Next(4) << 62),
                KeyShape.DrawFields => ((long)random.Next(2000, 2010) << 50) | ((long)random.Next(0, 40) << 14) | (long)random.Next(0, 8192),
                _ => shared | ((long)random.Next(2) << 40),
            };
        }

        var indices = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Starting at 100 keeps values and positions apart, so a sorter that wrote out
            // positions instead of carrying the given values would fail.
            indices[i] = 100 + i;
        }

        var expected = indices.OrderBy(i => keys[i - 100]).ToArray();
        var sortedKeys = (long[])keys.Clone();
        if (onPass)
        {
            using var pass = new ParallelPass(2, "Key sort test");
            new KeySorter().Sort(sortedKeys, indices, count, pass);
        }
        else
        {
            new KeySorter().Sort(sortedKeys, indices, count);
        }

        Assert.Equal(expected, indices);
        Assert.Equal(expected.Select(i => keys[i - 100]), sortedKeys);
    }

    [Fact]
    public void OneSorterSortsListsOfChangingSizesAndShapes()
    {
        var sorter = new KeySorter();
        using var pass = new ParallelPass(1, "Key sort test");
        var random = new Random(8);
        // Lengths go up and down so that anything left in the sorter from a longer list would
        // disturb a shorter one.
        foreach (int count in new[] { 3000, 10, 9000, 5000, 2, 4500 })
        {
            var keys = new long[count];
            for (int i = 0; i < count; i++)
            {
                // The ten-key list gets wide random keys. The others get 64 possible values
                // shifted by the length's remainder, 4 bits for 3000 and 5 for 9000, so the
                // varying bits move between sorts.
                keys[i] = count == 10 ? random.NextInt64() : (long)random.Next(0, 64) << (count % 7);
            }

            var indices = Enumerable.Range(0, count).ToArray();
            // ToArray fixes the expected order now; evaluated after Sort, the query would read
            // keys already rearranged in place.
            var expected = indices.OrderBy(i => keys[i]).ToArray();
            sorter.Sort(keys, indices, count, pass);
            Assert.Equal(expected, indices);
        }
    }
}
