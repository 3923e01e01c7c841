/*
 * Lets a game run its advertisement calls with no ad network behind them. Requests go through
 * Message to the aggregator as log lines, and those that take callbacks then run one of them
 * before returning, so a caller waiting for an answer isn't left hanging. The state properties and
 * last-close times are constant, so no call changes what a later one returns.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>
/// The advertisement module that shows nothing: every request logs its name and at once runs the
/// caller's finish action (interstitials, countdowns) or not-ready action (rewarded). It publishes no
/// advertisement events and remembers nothing.
/// </summary>
internal sealed class DecoyAds : IAds, IAdsState
{
    private readonly IEventAggregator eventAggregator;

    public DecoyAds(IEventAggregator eventAggregator) => this.eventAggregator = eventAggregator;

    /// <summary>
    /// Nothing assigns this getter-only property, so it stays false, as do the other state flags
    /// below.
    /// </summary>
    public bool IsAdblockDetected { get; }

    public bool IsNoAdsActive { get; }

    public bool IsPreloaderVisible { get; }

    public bool IsBannerReady { get; }

    public bool IsBannerVisible { get; }

    public bool IsInterstitialReady { get; }

    public bool IsInterstitialVisible { get; }

    public bool IsCountdownVisible { get; }

    public bool IsRewardedReady { get; }

    public bool IsRewardedVisible { get; }

    public void EnableNoAds() => Message("EnableNoAds called.");

    public void DisableNoAds() => Message("DisableNoAds called.");

    public void InvokeBanner() => Message("InvokeBanner called.");

    public void RefreshBanner() => Message("RefreshBanner called.");

    public void DisableBanner() => Message("DisableBanner called.");

    public DateTime? GetLastInterstitialClose() => null;

    public void InvokeInterstitial(Action? onAdFinish)
    {
        Message("InvokeInterstitial called.");
        // Runs synchronously, after the log line and before this method returns, so the caller
        // must be ready for its action to run inside the call.
        onAdFinish?.Invoke();
    }

    public void InvokeInterstitial(bool ignoreOnce, Action? onAdFinish)
    {
        Message("InvokeInterstitial called.");
        onAdFinish?.Invoke();
    }

    /// <summary>
    /// The seconds are not read and no waiting takes place. beforePause and afterPause are never
    /// run, so work placed in them doesn't happen here.
    /// </summary>
    public void InvokeCountdown(int warningSeconds, int pauseSeconds, Action? onAdFinish, Action? beforePause, Action? afterPause)
    {
        Message("InvokeCountdown called.");
        onAdFinish?.Invoke();
    }

    public DateTime? GetLastRewardedClose() => null;

    public DateTime? GetLastRewardedClose(string? rewardTag) => null;

    public void InvokeRewarded(string? rewardTag, Action? onNotReady, Action? onAnyClose)
    {
        Message("InvokeRewarded switch(" + LogText.Escape(rewardTag) + ") called.");
        // Only the not-ready action runs: onAnyClose is skipped because no ad was opened, and no
        // reward is given for the tag.
        onNotReady?.Invoke();
    }

    /// <summary>
    /// Takes the reward as an action instead of a tag to look up, and onSuccess is not run.
    /// </summary>
    public void InvokeRewarded(Action? onSuccess, Action? onNotReady, Action? onAnyClose, string? rewardTag)
    {
        Message("InvokeRewarded action(" + LogText.Escape(rewardTag) + ") called.");
        onNotReady?.Invoke();
    }

    /// <summary>
    /// The string in first place selects the tag overload above; the Action-first overload also has
    /// a three-argument form.
    /// </summary>
    public void InvokeRewarded(string? rewardTag, Action? onNotReady) => InvokeRewarded(rewardTag, onNotReady, null);

    public void InvokeRewarded(Action? onSuccess, Action? onNotReady, string? rewardTag) => InvokeRewarded(onSuccess, onNotReady, null, rewardTag);

    private void Message(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));
}
