namespace MarketBrawl.Engine;

/// <summary>Yield to wait this many seconds of scaled time (frozen at time scale 0). Reusable.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
