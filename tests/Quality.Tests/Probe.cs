using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

/// <summary>Counts the calls that custom entries make by name.</summary>
internal sealed class Probe : Component
{
    public int Calls { get; private set; }

    [Callable]
    public void Poke() => Calls++;
}
