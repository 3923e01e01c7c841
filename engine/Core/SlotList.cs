using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// The components an engine system keeps while they are enabled, in the order they joined. Each
/// remembers its slot (<see cref="Component.ListSlot"/>), so joining twice and leaving are O(1)
/// instead of a search of the whole list: a crowd of thousands comes and goes one character at a
/// time. A leaving component leaves a gap that closes, in order, at the next read, so readers see
/// the same list a plain remove would have left. A component belongs to at most one such list.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T>
    where T : Component
{
    private readonly List<T?> items = new();
    private int gaps;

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

    /// <summary>Adds at the end unless already listed; false when it was.</summary>
    public bool Add(T item)
    {
        if (item.ListSlot >= 0)
        {
            return false;
        }

        item.ListSlot = items.Count;
        items.Add(item);
        return true;
    }

    /// <summary>Leaves a gap where the item was; false when it was not listed.</summary>
    public bool Remove(T item)
    {
        int slot = item.ListSlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item))
        {
            return false;
        }

        items[slot] = null;
        item.ListSlot = -1;
        gaps++;
        return true;
    }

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
                item.ListSlot = kept;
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
}
