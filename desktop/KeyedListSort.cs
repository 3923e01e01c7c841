using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Sorts a list by a number worked out once per item instead of once per comparison, in exactly the
/// order the list's own sort with a comparison of those numbers gives, equal numbers included: the same
/// sort runs over the items' places with the same outcome of every comparison. Buffers are kept, so a
/// sort allocates nothing once they are large enough.
/// </summary>
internal sealed class KeyedListSort<T>
    where T : class
{
    private readonly Comparison<int> byKey;
    private float[] keys = new float[16];
    private int[] order = new int[16];
    private T[] scratch = new T[16];

    public KeyedListSort() => byKey = CompareKeys;

    /// <summary>Room for the keys of <paramref name="count"/> items; the caller writes item i's key at i before <see cref="Sort"/>.</summary>
    public Span<float> Keys(int count)
    {
        if (keys.Length < count)
        {
            int size = Math.Max(count, keys.Length * 2);
            keys = new float[size];
            order = new int[size];
            scratch = new T[size];
        }

        return keys.AsSpan(0, count);
    }

    /// <summary>Puts <paramref name="items"/> in the order of the keys written for them through <see cref="Keys"/>.</summary>
    public void Sort(List<T> items)
    {
        int count = items.Count;
        var places = order.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            places[i] = i;
        }

        places.Sort(byKey);
        var span = CollectionsMarshal.AsSpan(items);
        span.CopyTo(scratch);
        for (int i = 0; i < count; i++)
        {
            span[i] = scratch[places[i]];
        }

        // The list holds them now; the scratch copy mustn't keep them alive.
        Array.Clear(scratch, 0, count);
    }

    private int CompareKeys(int a, int b) => keys[a].CompareTo(keys[b]);
}
