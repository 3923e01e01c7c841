/*
 * Drives banner, interstitial and rewarded advertisements through one manager and one banner view,
 * both set up in the constructor. The overrides ending in Extern carry requests towards the
 * network, and the On handlers carry its answers back as log lines and platform events. A
 * full-screen request either reaches Show, after which the handlers report its progress, or ends
 * at once when nothing can be shown. The visibility flags are written by the handlers for
 * full-screen advertisements, but by the show and hide calls for the banner.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.MediationModules;

/// <summary>
/// The advertisement module over the runtime's advertisement network, which it shares with the game's
/// own advertisement components. It supplies the wrapper's platform hooks and turns the network's
/// callbacks, which arrive on the main thread, into log lines, platform events and its visibility
/// flags. After every close and every failed show it asks for the next advertisement of that kind.
/// </summary>
internal sealed class MediationAds : AdsWrapper
{
    private readonly AdManager mediationManager;
    private readonly BannerView bannerView;
    /// <summary>
    /// Records what was last asked of the banner view; the banner's load, failure and click
    /// callbacks leave it unchanged.
    /// </summary>
    private bool isBannerVisible;
    private bool isInterstitialVisible;
    private bool isRewardedVisible;

    public MediationAds(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, IRewardsTemplate rewardsTemplate, RuntimeSettings runtimeSettings, Runtime runtime)
        : base(eventAggregator, eventDispatcher, rewardsTemplate, runtimeSettings, runtime)
    {
        // The initialization listener does nothing, so no step here waits for the network to
        // report that it is ready.
        mediationManager = AdNetwork.For(runtime).CreateManagerBuilder()
            .WithInitializationListener(static _ => { })
            .Build();
        bannerView = mediationManager.GetBannerView(BannerSize.Standard);
        bannerView.Loaded += OnBannerAdLoaded;
        bannerView.Failed += OnBannerAdFailed;
        bannerView.Clicked += OnBannerAdClicked;

        mediationManager.InterstitialLoaded += OnInterstitialAdLoaded;
        mediationManager.InterstitialFailedToLoad += OnInterstitialAdFailedToLoad;
        mediationManager.InterstitialShown += OnInterstitialAdShown;
        mediationManager.InterstitialFailedToShow += OnInterstitialAdFailedToShow;
        mediationManager.InterstitialClicked += OnInterstitialAdClicked;
        mediationManager.InterstitialClosed += OnInterstitialAdClosed;
        mediationManager.RewardedCompleted += OnRewardedAdCompleted;
        mediationManager.RewardedLoaded += OnRewardedAdLoaded;
        mediationManager.RewardedFailedToLoad += OnRewardedAdFailedToLoad;
        mediationManager.RewardedShown += OnRewardedAdShown;
        mediationManager.RewardedFailedToShow += OnRewardedAdFailedToShow;
        mediationManager.RewardedClicked += OnRewardedAdClicked;
        mediationManager.RewardedClosed += OnRewardedAdClosed;

        // Loading starts only after the handlers are attached, so a callback raised during Load is
        // not missed. The first show request depends on these two loads.
        mediationManager.Load(AdKind.Interstitial);
        mediationManager.Load(AdKind.Rewarded);
    }

    protected override bool IsAdblockDetectedExtern() => false;

    protected override bool IsBannerVisibleExtern() => isBannerVisible;

    protected override void InvokeBannerExtern()
    {
        // A banner that is not ready leaves the flag as it was, and the request is not remembered:
        // OnBannerAdLoaded only logs, so the banner appears only if it is asked for again.
        if (bannerView.IsReady)
        {
            bannerView.SetActive(true);
            isBannerVisible = true;
        }
    }

    protected override void DisableBannerExtern()
    {
        bannerView.SetActive(false);
        isBannerVisible = false;
    }

    protected override bool IsInterstitialVisibleExtern() => isInterstitialVisible;

    protected override void InvokeInterstitialExtern()
    {
        if (CanShow(AdKind.Interstitial))
        {
            mediationManager.Show(AdKind.Interstitial);
            return;
        }

        // Nothing would ever come back, so the request ends here as a failed show does.
        Message("Interstitial ad is not ready to show.");
        // Publishes the same event as OnInterstitialAdFailedToShow, so listeners handle both
        // endings alike. The visibility flag needs no reset because Show was not called.
        EventAggregator.Publish(AdsPlatformEvent.interstitialError);
        mediationManager.Load(AdKind.Interstitial);
    }

    protected override bool IsRewardedVisibleExtern() => isRewardedVisible;

    protected override void InvokeRewardedExtern()
    {
        if (CanShow(AdKind.Rewarded))
        {
            mediationManager.Show(AdKind.Rewarded);
            return;
        }

        // A failed show would grant the reward; an advertisement that never showed must not.
        Message("Rewarded ad is not ready to show.");
        // Unlike the interstitial path, this publishes no error event itself and leaves the ending
        // to the wrapper, since rewardedError is what a failed show sends.
        EndRewardedNotShown();
        mediationManager.Load(AdKind.Rewarded);
    }

    // The network shows one full-screen advertisement at a time, also for the game's own components.
    private bool CanShow(AdKind kind) => mediationManager.IsReady(kind) && !mediationManager.Network.IsShowing;

    private void OnBannerAdLoaded() => Message("Banner ad loaded.");

    private void OnBannerAdFailed(AdErrorCode error) => Message("Banner ad failed to load.");

    private void OnBannerAdClicked() => Message("Banner ad clicked.");

    private void OnInterstitialAdLoaded() => Message("Interstitial ad loaded.");

    /// <summary>
    /// A failed load is not retried here, which avoids a loop of immediate failures; the next show
    /// request that finds nothing ready calls Load again.
    /// </summary>
    private void OnInterstitialAdFailedToLoad(AdErrorCode error) =>
        Message("Interstitial failed to load an ad with error: " + LogText.Escape(AdManager.DescribeError(error)) + ".");

    private void OnInterstitialAdShown()
    {
        Message("Interstitial ad full screen content opened.");
        // Published before the flag changes, so a listener that runs during Publish still reads
        // the interstitial as not visible. The close and failure handlers keep the same order, and
        // their listeners still read the old value.
        EventAggregator.Publish(AdsPlatformEvent.interstitialBegin);
        isInterstitialVisible = true;
    }

    private void OnInterstitialAdFailedToShow(string error)
    {
        Message("Interstitial ad failed to open full screen content: " + LogText.Escape(error) + ".");
        EventAggregator.Publish(AdsPlatformEvent.interstitialError);
        isInterstitialVisible = false;
        mediationManager.Load(AdKind.Interstitial);
    }

    private void OnInterstitialAdClicked() => Message("Interstitial ad was clicked.");

    private void OnInterstitialAdClosed()
    {
        Message("Interstitial ad full screen content closed.");
        EventAggregator.Publish(AdsPlatformEvent.interstitialClose);
        isInterstitialVisible = false;
        // Requested last, after the event and the flag, so the advertisement just closed is fully
        // reported before loading of its successor begins.
        mediationManager.Load(AdKind.Interstitial);
    }

    /// <summary>
    /// Earning the reward and closing the advertisement are separate callbacks. This one reports
    /// success and clears the flag but loads nothing; the next load waits for OnRewardedAdClosed. A
    /// viewing that is closed without completion therefore publishes rewardedClose without
    /// rewardedSuccess.
    /// </summary>
    private void OnRewardedAdCompleted()
    {
        Message("The user earned the reward.");
        EventAggregator.Publish(AdsPlatformEvent.rewardedSuccess);
        isRewardedVisible = false;
    }

    private void OnRewardedAdLoaded() => Message("Rewarded ad loaded.");

    private void OnRewardedAdFailedToLoad(AdErrorCode error) =>
        Message("Rewarded failed to load an ad with error: " + LogText.Escape(AdManager.DescribeError(error)) + ".");

    private void OnRewardedAdShown()
    {
        Message("Rewarded ad full screen content opened.");
        EventAggregator.Publish(AdsPlatformEvent.rewardedBegin);
        isRewardedVisible = true;
    }

    private void OnRewardedAdFailedToShow(string error)
    {
        Message("Rewarded ad failed to open full screen content: " + LogText.Escape(error) + ".");
        // Reached only when the network reports that a show failed, so it can grant the reward,
        // whereas a request turned down by CanShow does not pass through here.
        EventAggregator.Publish(AdsPlatformEvent.rewardedError);
        isRewardedVisible = false;
        mediationManager.Load(AdKind.Rewarded);
    }

    private void OnRewardedAdClicked() => Message("Rewarded ad was clicked.");

    private void OnRewardedAdClosed()
    {
        Message("Rewarded ad full screen content closed.");
        EventAggregator.Publish(AdsPlatformEvent.rewardedClose);
        // Already false if the reward was earned first; needed for an advertisement closed before
        // completion.
        isRewardedVisible = false;
        mediationManager.Load(AdKind.Rewarded);
    }
}
