/*
 * Times InvokeInterstitial on an ads wrapper whose partners all run in-process. Setup puts one
 * event aggregator between InstantAds, which plays the platform, and LoadingAnswer, which plays
 * the overlay; both reply by publishing on that aggregator. The runtime reads its time from a
 * field here, so a benchmark method decides by moving that field whether any time passes between
 * two requests.
 */
using BenchmarkDotNet.Attributes;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// The ads wrapper's request path on the bus: an interstitial request answered by an overlay stand-in,
/// shown by the platform hook, begun and closed by platform events; and a refused request in cooldown.
/// </summary>
[MemoryDiagnoser]
public class AdsRequestBenchmarks
{
    private HeadlessHost host = null!;
    private EventAggregator aggregator = null!;
    private InstantAds ads = null!;
    private TimeSpan monotonic;
    private int closes;
    private Action onClose = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // The lambda reads the field at each call, so raising monotonic moves the runtime's clock
        // at once, without sleeping.
        host.Runtime.App.MonotonicClock = () => monotonic;
        host.Runtime.App.LocalNow = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        aggregator = new EventAggregator();
        var rewards = new DefaultRewardsTemplate();
        rewards.Initialize(aggregator);
        aggregator.Subscribe(new NullLogger());
        aggregator.Subscribe(new LoadingAnswer(aggregator));
        ads = new InstantAds(aggregator, new EventDispatcher(host.Runtime), rewards, new RuntimeSettings(), host.Runtime);
        // One delegate is made here and reused, since a capturing lambda inside the benchmark
        // methods would allocate on each call and show in the memory figures.
        onClose = () => closes++;
    }

    [Benchmark]
    public int InterstitialRoad()
    {
        // Past the cooldown each time, so every request goes the whole way.
        monotonic += TimeSpan.FromSeconds(61);
        ads.InvokeInterstitial(onClose);
        return closes;
    }

    [Benchmark]
    public int RefusedInCooldown()
    {
        // Monotonic is left where it stands, so no time passes from one call to the next.
        ads.InvokeInterstitial(onClose);
        return closes;
    }

    private sealed class InstantAds(IEventAggregator aggregator, IEventDispatcher dispatcher, IRewardsTemplate rewards, RuntimeSettings settings, Runtime runtime)
        : AdsWrapper(aggregator, dispatcher, rewards, settings, runtime)
    {
        protected override bool IsAdblockDetectedExtern() => false;

        protected override bool IsBannerVisibleExtern() => false;

        protected override void InvokeBannerExtern()
        {
        }

        protected override void DisableBannerExtern()
        {
        }

        protected override bool IsInterstitialVisibleExtern() => false;

        protected override void InvokeInterstitialExtern()
        {
            // Begin comes before close, and both are published before this method returns, so no
            // ad's running time enters the figures.
            EventAggregator.Publish(AdsPlatformEvent.interstitialBegin);
            EventAggregator.Publish(AdsPlatformEvent.interstitialClose);
        }

        protected override bool IsRewardedVisibleExtern() => false;

        protected override void InvokeRewardedExtern()
        {
        }
    }

    private sealed class LoadingAnswer(IEventAggregator aggregator) : ISubscriber<AdsMasterEvent>
    {
        public void OnEvent(AdsMasterEvent e)
        {
            if (e.eventSource == EventSource.Interstitial && e.eventType == EventType.Invoke)
            {
                aggregator.Publish(OverlayMasterEvent.interstitialLoading);
            }
        }
    }

    private sealed class NullLogger : ISubscriber<LoggerSharedEvent>
    {
        public int Lines { get; private set; }

        /// <summary>
        /// Counts the message without writing it, which keeps console output out of the timings.
        /// </summary>
        public void OnEvent(LoggerSharedEvent e) => Lines++;
    }
}
