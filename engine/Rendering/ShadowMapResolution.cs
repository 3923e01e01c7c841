namespace MarketBrawl.Engine;

/// <summary>Size class of the shadow map.</summary>
public enum ShadowMapResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}
