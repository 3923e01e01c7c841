/*
 * Pins down the decoy ads module, which shows nothing but still answers its callers. Requests go
 * straight to the decoy, and a journal on the same aggregator records its log lines together with
 * the caller actions. Comparing the whole journal also proves which actions were left out.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

public class DecoyAdsTests
{
    private readonly EventAggregator aggregator = new();
    private readonly BusJournal journal;
    private readonly DecoyAds ads;

    public DecoyAdsTests()
    {
        journal = new BusJournal(aggregator);
        ads = new DecoyAds(aggregator);
    }

    [Fact]
    public void Every_state_value_is_false()
    {
        Assert.False(ads.IsAdblockDetected || ads.IsNoAdsActive || ads.IsPreloaderVisible || ads.IsBannerReady || ads.IsBannerVisible);
        Assert.False(ads.IsInterstitialReady || ads.IsInterstitialVisible || ads.IsCountdownVisible || ads.IsRewardedReady || ads.IsRewardedVisible);
        Assert.Null(ads.GetLastInterstitialClose());
        Assert.Null(ads.GetLastRewardedClose());
        Assert.Null(ads.GetLastRewardedClose("coins"));
    }

    /// <summary>
    /// An interstitial or countdown finishes at once, so game flow that waits for the end goes on.
    /// A rewarded request takes the not-ready path, so success and close do not run and no reward
    /// is given.
    /// </summary>
    [Fact]
    public void Each_request_logs_its_line_and_runs_only_the_finish_or_not_ready_action()
    {
        // The second round must repeat the first exactly, which shows that no call changes how
        // later calls answer.
        for (int round = 0; round < 2; round++)
        {
            ads.EnableNoAds();
            ads.DisableNoAds();
            ads.InvokeBanner();
            ads.RefreshBanner();
            ads.DisableBanner();
            ads.InvokeInterstitial(journal.Note("finish"));
            ads.InvokeInterstitial(true, journal.Note("finish"));
            ads.InvokeCountdown(3, 3, journal.Note("finish"), journal.Note("before pause"), journal.Note("after pause"));
            ads.InvokeRewarded("coins", journal.Note("not ready"), journal.Note("close"));
            // The null key is logged as empty parentheses, "action()", while the key "x" gives
            // "action(x)".
            ads.InvokeRewarded(journal.Note("success"), journal.Note("not ready"), journal.Note("close"), null);
            ads.InvokeRewarded("gems", journal.Note("not ready"));
            ads.InvokeRewarded(journal.Note("success"), journal.Note("not ready"), "x");
            // Null actions are allowed: these two calls log their line and add nothing after it.
            ads.InvokeInterstitial(null);
            ads.InvokeRewarded("y", null, null);
        }

        string[] once =
        [
            "log DecoyAds Message: EnableNoAds called.",
            "log DecoyAds Message: DisableNoAds called.",
            "log DecoyAds Message: InvokeBanner called.",
            "log DecoyAds Message: RefreshBanner called.",
            "log DecoyAds Message: DisableBanner called.",
            "log DecoyAds Message: InvokeInterstitial called.", "finish",
            "log DecoyAds Message: InvokeInterstitial called.", "finish",
            "log DecoyAds Message: InvokeCountdown called.", "finish",
            "log DecoyAds Message: InvokeRewarded switch(coins) called.", "not ready",
            "log DecoyAds Message: InvokeRewarded action() called.", "not ready",
            "log DecoyAds Message: InvokeRewarded switch(gems) called.", "not ready",
            "log DecoyAds Message: InvokeRewarded action(x) called.", "not ready",
            "log DecoyAds Message: InvokeInterstitial called.",
            "log DecoyAds Message: InvokeRewarded switch(y) called.",
        ];
        // Equality over the full list fails on an extra entry too, so a stray "before pause" or
        // "close" would be caught.
        Assert.Equal(once.Concat(once), journal.Entries);
    }
}
