namespace MarketBrawl.Engine;

/// <summary>A read bundle before it is handed to the main thread: its name and each asset's JSON by path.</summary>
internal sealed class ContentBundleData
{
    public ContentBundleData(string name, Dictionary<string, byte[]> assets)
    {
        Name = name;
        Assets = assets;
    }

    public string Name { get; }

    public Dictionary<string, byte[]> Assets { get; }
}
