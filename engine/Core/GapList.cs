using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>Where an item keeps its index in a <see cref="GapList{T, TSlot}"/>.</summary>
internal interface IListSlot<T>
{
    static abstract int Get(T item);

    static abstract void Set(T item, int slot);
}

/// <summary>
/// Items in the order they joined, each remembering its index (through <typeparamref name="TSlot"/>),
/// so leaving is O(1) instead of a search of the whole list. A leaver leaves a gap; gaps close, in
/// order, when the list is read by index or counted, so readers see what a plain remove would have left.
/// </summary>
internal abstract class GapList<T, TSlot> : IReadOnlyList<T>
    where T : class
    where TSlot : struct, IListSlot<T>
{
    private readonly List<T?> items;
    private int gaps;

    protected GapList(int capacity) => items = new List<T?>(capacity);

    /// <summary>Entries including gaps: for a pass that must not see later entries shift under it.</summary>
    public int RawCount => items.Count;

    /// <summary>Room for entries before the list must grow.</summary>
    public int Capacity => items.Capacity;

    /// <summary>Entries without gaps, leaving the gaps where they are.</summary>
    public int LiveCount => items.Count - gaps;

    public int Count
    {
        get
        {
            CloseGaps();
            return items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            CloseGaps();
            return items[index]!;
        }
    }

    /// <summary>The entry at a raw index, null for a gap left since the gaps were last closed.</summary>
    public T? RawAt(int index) => items[index];

    public void CloseGaps()
    {
        if (gaps == 0)
        {
            return;
        }

        gaps = 0;
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is not null)
            {
                TSlot.Set(item, kept);
                items[kept++] = item;
            }
        }

        items.RemoveRange(kept, items.Count - kept);
    }

    public IEnumerator<T> GetEnumerator()
    {
        CloseGaps();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                yield return item;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected void Append(T item)
    {
        TSlot.Set(item, items.Count);
        items.Add(item);
    }

    /// <summary>Leaves a gap where the item was; false when it was not listed.</summary>
    protected bool Leave(T item)
    {
        int slot = TSlot.Get(item);
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item))
        {
            return false;
        }

        items[slot] = null;
        TSlot.Set(item, -1);
        gaps++;
        return true;
    }
}
