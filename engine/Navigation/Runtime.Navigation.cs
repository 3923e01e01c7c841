namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private NavigationWorld? navigation;

    /// <summary>Navigation meshes, nearest-point queries and the agents walking on them.</summary>
    public NavigationWorld Navigation => navigation ??= new NavigationWorld(this);

    partial void NavigationStage() => navigation?.Step();
}
