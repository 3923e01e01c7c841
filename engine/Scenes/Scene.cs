namespace MarketBrawl.Engine;

/// <summary>A loaded scene: its name and its index in the registration order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public override string ToString() => Name;
}
