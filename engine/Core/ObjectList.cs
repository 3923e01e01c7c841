using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// Scene objects in the order they were added. Each remembers its place (the registry's or its tag
/// list's slot), so leaving is O(1): it leaves a gap, and gaps close, in order, once they are an
/// eighth of the list or whenever it is read by index, so readers see what a plain remove would have left.
/// </summary>
internal sealed class ObjectList : IReadOnlyList<SceneObject>
{
    private readonly List<SceneObject?> items;
    private readonly bool byTag;
    private int gaps;

    /// <param name="byTag">Whether this is a tag's list (the objects' tag slot) or the registry's (their registry slot).</param>
    public ObjectList(bool byTag, int capacity = 0)
    {
        this.byTag = byTag;
        items = new List<SceneObject?>(capacity);
    }

    /// <summary>Entries including gaps, for walks that skip them.</summary>
    public int RawCount => items.Count;

    public int LiveCount => items.Count - gaps;

    public int Count
    {
        get
        {
            CloseGaps();
            return items.Count;
        }
    }

    public SceneObject this[int index]
    {
        get
        {
            CloseGaps();
            return items[index]!;
        }
    }

    /// <summary>The entry at a raw index, null for a gap.</summary>
    public SceneObject? RawAt(int index) => items[index];

    public void Add(SceneObject obj)
    {
        SetSlot(obj, items.Count);
        items.Add(obj);
    }

    public void Remove(SceneObject obj)
    {
        int slot = Slot(obj);
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], obj))
        {
            return;
        }

        items[slot] = null;
        SetSlot(obj, -1);
        gaps++;
        if (gaps * 8 >= items.Count)
        {
            CloseGaps();
        }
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
            var obj = items[i];
            if (obj is not null)
            {
                SetSlot(obj, kept);
                items[kept++] = obj;
            }
        }

        items.RemoveRange(kept, items.Count - kept);
    }

    private int Slot(SceneObject obj) => byTag ? obj.TagSlot : obj.RegistrySlot;

    private void SetSlot(SceneObject obj, int slot)
    {
        if (byTag)
        {
            obj.TagSlot = slot;
        }
        else
        {
            obj.RegistrySlot = slot;
        }
    }

    public IEnumerator<SceneObject> GetEnumerator()
    {
        CloseGaps();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is { } obj)
            {
                yield return obj;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
