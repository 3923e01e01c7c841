/*
 * Extends the read-only advertisement state with the calls that show, refresh and hide
 * advertisements and that return their last close times.
 */
namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Advertisements: no-ads switch, banner, interstitial, countdown interstitial and rewarded.</summary>
public interface IAds : IAdsState
{
    void EnableNoAds();

    void DisableNoAds();

    void InvokeBanner();

    void RefreshBanner();

    void DisableBanner();

    /// <summary>
    /// Null until a close has been recorded; AdsWrapper also records the end of a start-up
    /// advertisement here.
    /// </summary>
    DateTime? GetLastInterstitialClose();

    void InvokeInterstitial(Action onAnyClose);

    void InvokeInterstitial(bool ignoreOnce, Action onAnyClose);

    void InvokeCountdown(int warningSeconds, int pauseSeconds, Action onAnyClose, Action afterWarning, Action afterPause);

    DateTime? GetLastRewardedClose();

    /// <summary>
    /// AdsWrapper returns null for a null tag and for a tag with no recorded close.
    /// </summary>
    DateTime? GetLastRewardedClose(string? rewardTag);

    void InvokeRewarded(string? rewardTag, Action onNotReady, Action onAnyClose);

    void InvokeRewarded(Action onSuccess, Action onNotReady, Action onAnyClose, string? rewardTag);
}
