namespace MarketBrawl.Engine;

/// <summary>An object's place in the registry's list of every object.</summary>
internal readonly struct RegistrySlot : IListSlot<SceneObject>
{
    public static int Get(SceneObject item) => item.RegistrySlot;

    public static void Set(SceneObject item, int slot) => item.RegistrySlot = slot;
}

/// <summary>An object's place in its tag's list.</summary>
internal readonly struct TagSlot : IListSlot<SceneObject>
{
    public static int Get(SceneObject item) => item.TagSlot;

    public static void Set(SceneObject item, int slot) => item.TagSlot = slot;
}
