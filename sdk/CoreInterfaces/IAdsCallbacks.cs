/*
 * Receives the begin and close notices of preloader, interstitial and rewarded ads.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IAdsCallbacks
{
    void OnPreloaderBegin();

    void OnPreloaderClose();

    void OnInterstitialBegin();

    void OnInterstitialClose();

    void OnRewardedBegin();

    void OnRewardedClose();

    /// <summary>
    /// Separate from OnRewardedClose, so a close alone does not signal success.
    /// </summary>
    void OnRewardedSuccess();
}
