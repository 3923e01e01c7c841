namespace MarketBrawl.AdNetwork;

/// <summary>The kinds of advertisement the network serves, each with one slot in the inventory.</summary>
public enum AdKind
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
