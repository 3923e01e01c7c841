namespace MarketBrawl.Engine;

/// <summary>A component's place in the one system list it belongs to.</summary>
internal readonly struct ComponentListSlot<T> : IListSlot<T>
    where T : Component
{
    public static int Get(T item) => item.ListSlot;

    public static void Set(T item, int slot) => item.ListSlot = slot;
}
