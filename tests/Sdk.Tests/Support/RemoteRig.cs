using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>A headless runtime with the bus, dispatcher and a journal, stepped until downloads settle.</summary>
internal sealed class RemoteRig
{
    public RemoteRig()
    {
        Host = new HeadlessHost(rethrow: true);
        Dispatcher = new EventDispatcher(Runtime);
        Journal = new BusJournal(Aggregator);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public EventAggregator Aggregator { get; } = new();

    public EventDispatcher Dispatcher { get; }

    public BusJournal Journal { get; }

    /// <summary>
    /// Steps frames until the condition holds. Transfers finish on other threads, so this yields the
    /// processor between frames instead of sleeping; the frame cap bounds a transfer that never ends.
    /// </summary>
    public void Settle(Func<bool> condition, int maxFrames = 2_000_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Host.Step();
            Thread.Yield();
        }

        Assert.Fail("The condition did not hold within " + maxFrames + " frames.");
    }
}
