using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Seams;

/// <summary>Stands in for the renderer's terrain until it exists: only the detail distance the tuner drives.</summary>
public sealed class Terrain : Component
{
    public float DetailDistance { get; set; } = 80f;
}
