using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class KeyedListSortTests
{
    private sealed record Item(int Place, float Key);

    // Sizes on both sides of the sort's switch to insertion sort (16) and large enough for its
    // partitioning and, with many equal keys, its fall-back paths; one sorter serves them all.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    [InlineData(3, 1000)]
    public void GivesTheOrderOfTheListsOwnSortEqualKeysIncluded(int seed, int distinctKeys)
    {
        var random = new Random(seed);
        var sorter = new KeyedListSort<Item>();
        foreach (int count in new[] { 0, 1, 2, 15, 16, 17, 40, 300, 5 })
        {
            var items = new List<Item>();
            for (int i = 0; i < count; i++)
            {
                // Few distinct keys, so ties are common; a negative zero ties with zero.
                float key = random.Next(distinctKeys) * 0.5f;
                items.Add(new Item(i, key == 0f && random.Next(2) == 0 ? -0f : key));
            }

            var expected = new List<Item>(items);
            expected.Sort((a, b) => a.Key.CompareTo(b.Key));

            var keys = sorter.Keys(items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                keys[i] = items[i].Key;
            }

            sorter.Sort(items);

            Assert.Equal(expected.Select(x => x.Place), items.Select(x => x.Place));
        }
    }
}
