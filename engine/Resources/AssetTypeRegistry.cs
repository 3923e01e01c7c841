namespace MarketBrawl.Engine;

/// <summary>
/// The closed list of asset types a JSON asset may name. A file's "type" is looked up here and never
/// taken as a type name to load.
/// </summary>
public sealed class AssetTypeRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public void Register<T>(string typeName)
        where T : DataAsset, new() => types[typeName] = typeof(T);

    public bool TryGet(string typeName, out Type type) => types.TryGetValue(typeName, out type!);
}
