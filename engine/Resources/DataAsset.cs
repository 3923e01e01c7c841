namespace MarketBrawl.Engine;

/// <summary>A design-time data asset: plain fields filled from JSON or set in code.</summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: the last part of its path.</summary>
    public string name = string.Empty;
}
