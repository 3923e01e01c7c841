namespace MarketBrawl.AdNetwork;

/// <summary>Banner sizes in reference pixels.</summary>
public enum BannerSize
{
    /// <summary>320 × 50.</summary>
    Standard = 0,
}
