namespace MarketBrawl.Engine;

/// <summary>One kind of small object scattered over a terrain (grass tufts, flowers, pebbles).</summary>
public sealed class TerrainDetail
{
    /// <summary>The mesh of one object; null draws a grass tuft of crossed blades.</summary>
    public Mesh? Mesh { get; set; }

    public Color HealthyColor { get; set; } = new(0.32f, 0.55f, 0.18f, 1f);

    public Color DryColor { get; set; } = new(0.62f, 0.58f, 0.25f, 1f);

    public float MinWidth { get; set; } = 0.3f;

    public float MaxWidth { get; set; } = 0.6f;

    public float MinHeight { get; set; } = 0.25f;

    public float MaxHeight { get; set; } = 0.6f;

    /// <summary>Objects per square world unit at a detail density of 1.</summary>
    public float Density { get; set; } = 1f;
}
