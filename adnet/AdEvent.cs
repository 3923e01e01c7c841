namespace MarketBrawl.AdNetwork;

/// <summary>What the network reports about one advertisement.</summary>
internal enum AdEvent
{
    Loaded,
    FailedToLoad,
    Shown,
    FailedToShow,
    Clicked,
    Completed,
    Closed,
}
