namespace MarketBrawl.Engine;

/// <summary>
/// Scene objects in the order they were added. Each remembers its place (the registry's or its tag
/// list's slot, through <typeparamref name="TSlot"/>), so leaving is O(1): it leaves a gap, and gaps
/// close, in order, once they are an eighth of the list or whenever it is read by index, so readers
/// see what a plain remove would have left.
/// </summary>
internal sealed class ObjectList<TSlot> : GapList<SceneObject, TSlot>
    where TSlot : struct, IListSlot<SceneObject>
{
    public ObjectList(int capacity = 0)
        : base(capacity)
    {
    }

    public void Add(SceneObject obj) => Append(obj);

    public void Remove(SceneObject obj)
    {
        if (Leave(obj) && (RawCount - LiveCount) * 8 >= RawCount)
        {
            CloseGaps();
        }
    }
}
