namespace MarketBrawl.AdNetwork;

/// <summary>Where one kind of advertisement stands in the inventory.</summary>
public enum AdSlotState
{
    /// <summary>Nothing loaded: a load request is needed before a show.</summary>
    Empty = 0,
    Loading = 1,
    Ready = 2,
    Showing = 3,
}
