namespace MarketBrawl.AdNetwork;

/// <summary>What the next advertisement of a kind does, as scripted by a test or chosen by the fill rate.</summary>
public enum AdOutcome
{
    /// <summary>Loads, shows and completes (a rewarded one grants its reward).</summary>
    Fill = 0,

    /// <summary>The load fails: the network had no advertisement.</summary>
    NoFill = 1,

    /// <summary>The load fails: the network could not be reached.</summary>
    NetworkError = 2,

    /// <summary>Loads, but fails to open when shown.</summary>
    ShowError = 3,

    /// <summary>Loads and shows, and the viewer closes it before the end: a rewarded one grants nothing.</summary>
    Abandon = 4,
}
