using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>An ads module whose platform answers are set by the test; its hooks note each call in the journal.</summary>
internal sealed class ScriptedAds(
    IEventAggregator aggregator, IEventDispatcher dispatcher, IRewardsTemplate rewards, RuntimeSettings settings, Runtime runtime, BusJournal journal, bool prerollVisible = false)
    : AdsWrapper(aggregator, dispatcher, rewards, settings, runtime)
{
    // Field initialisers run before the base constructor, so the start-up watcher already sees this value.
    public bool InterstitialVisible = prerollVisible;
    public bool RewardedVisible;
    public bool BannerVisible;
    public bool AdblockDetected;

    protected override bool IsAdblockDetectedExtern() => AdblockDetected;

    protected override bool IsBannerVisibleExtern() => BannerVisible;

    protected override void InvokeBannerExtern() => journal.Add("hook InvokeBannerExtern");

    protected override void DisableBannerExtern() => journal.Add("hook DisableBannerExtern");

    protected override bool IsInterstitialVisibleExtern() => InterstitialVisible;

    protected override void InvokeInterstitialExtern() => journal.Add("hook InvokeInterstitialExtern");

    protected override bool IsRewardedVisibleExtern() => RewardedVisible;

    protected override void InvokeRewardedExtern() => journal.Add("hook InvokeRewardedExtern");
}
