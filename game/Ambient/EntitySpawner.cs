using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Holds a navigation surface for the scene's design; it does nothing by itself.</summary>
public sealed class EntitySpawner : Component
{
    public NavigationSurface? surface;
}
