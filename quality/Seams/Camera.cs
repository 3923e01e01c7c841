using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Seams;

/// <summary>Stands in for the renderer's camera until it exists: only the far clip the tuner drives.</summary>
public sealed class Camera : Component
{
    public float FarClip { get; set; } = 1000f;
}
