namespace MarketBrawl.Engine;

/// <summary>Which shadows the renderer casts.</summary>
public enum ShadowMode
{
    Off = 0,
    HardOnly = 1,
    HardAndSoft = 2,
}
