namespace MarketBrawl.AdNetwork;

/// <summary>Handed to a manager builder's completion listener.</summary>
public sealed class AdInitializationStatus
{
    internal AdInitializationStatus(bool succeeded) => Succeeded = succeeded;

    public bool Succeeded { get; }
}
