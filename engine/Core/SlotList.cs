namespace MarketBrawl.Engine;

/// <summary>
/// The components an engine system keeps while they are enabled, in the order they joined. Each
/// remembers its slot (<see cref="Component.ListSlot"/>), so joining twice and leaving are O(1)
/// instead of a search of the whole list: a crowd of thousands comes and goes one character at a
/// time. A leaving component leaves a gap that closes, in order, at the next read, so readers see
/// the same list a plain remove would have left. A component belongs to at most one such list.
/// </summary>
internal sealed class SlotList<T> : GapList<T, ComponentListSlot<T>>
    where T : Component
{
    public SlotList()
        : base(0)
    {
    }

    /// <summary>Adds at the end unless already listed; false when it was.</summary>
    public bool Add(T item)
    {
        if (item.ListSlot >= 0)
        {
            return false;
        }

        Append(item);
        return true;
    }

    /// <summary>Leaves a gap where the item was; false when it was not listed.</summary>
    public bool Remove(T item) => Leave(item);
}
