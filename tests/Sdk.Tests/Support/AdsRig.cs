using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// A headless runtime with the SDK's bus, dispatcher and rewards template, and a clock pair the test
/// moves by hand: the device's local date-time and the monotonic clock.
/// </summary>
internal sealed class AdsRig
{
    public static readonly DateTime Start = new(2026, 3, 29, 1, 59, 0, DateTimeKind.Local);

    public AdsRig(bool editor = false)
    {
        Host = new HeadlessHost(rethrow: true);
        Runtime.App.IsEditor = editor;
        Runtime.App.LocalNow = () => LocalNow;
        Runtime.App.MonotonicClock = () => Monotonic;
        Dispatcher = new EventDispatcher(Runtime);
        Rewards = new DefaultRewardsTemplate();
        Rewards.Initialize(Aggregator);
        Journal = new BusJournal(Aggregator);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public EventAggregator Aggregator { get; } = new();

    public EventDispatcher Dispatcher { get; }

    public DefaultRewardsTemplate Rewards { get; }

    public RuntimeSettings Settings { get; } = new();

    public BusJournal Journal { get; }

    public DateTime LocalNow { get; set; } = Start;

    public TimeSpan Monotonic { get; set; } = TimeSpan.FromHours(5);

    /// <summary>Moves both clocks on together, as a device whose clock is left alone does.</summary>
    public void Advance(double seconds)
    {
        LocalNow = LocalNow.AddSeconds(seconds);
        Monotonic += TimeSpan.FromSeconds(seconds);
    }

    public ScriptedAds CreateScripted(bool prerollVisible = false) => new(Aggregator, Dispatcher, Rewards, Settings, Runtime, Journal, prerollVisible);
}
