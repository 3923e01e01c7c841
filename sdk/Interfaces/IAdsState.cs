/*
 * Exposes read-only flags for adblock, the no-ads switch and the readiness or visibility of the
 * advertisement formats, so callers can check before requesting.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IAdsState
{
    bool IsAdblockDetected { get; }

    bool IsNoAdsActive { get; }

    bool IsPreloaderVisible { get; }

    bool IsBannerReady { get; }

    bool IsBannerVisible { get; }

    bool IsInterstitialReady { get; }

    bool IsInterstitialVisible { get; }

    bool IsCountdownVisible { get; }

    bool IsRewardedReady { get; }

    bool IsRewardedVisible { get; }
}
