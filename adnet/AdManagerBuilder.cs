namespace MarketBrawl.AdNetwork;

/// <summary>Builds an <see cref="AdManager"/>; the completion listener hears the start-up result on the main thread.</summary>
public sealed class AdManagerBuilder
{
    private readonly AdNetwork network;
    private Action<AdInitializationStatus>? completion;

    internal AdManagerBuilder(AdNetwork network) => this.network = network;

    public AdManagerBuilder WithInitializationListener(Action<AdInitializationStatus> listener)
    {
        completion = listener;
        return this;
    }

    public AdManager Build()
    {
        var manager = new AdManager(network);
        if (completion is { } listener)
        {
            network.Runtime.MainThread.Post(() => listener(new AdInitializationStatus(true)));
        }

        return manager;
    }
}
