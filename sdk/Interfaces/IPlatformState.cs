/*
 * Reports which platform is current and which features it offers, so callers can test availability
 * before they use advertisements, payments or social calls.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IPlatformState
{
    bool IsAdsAvailable { get; }

    bool IsBannerAvailable { get; }

    bool IsInterstitialAvailable { get; }

    bool IsRewardedAvailable { get; }

    bool IsCombineAdsAvailable { get; }

    bool IsPaymentsAvailable { get; }

    bool IsShareGameAvailable { get; }

    bool IsSuggestGamesAvailable { get; }

    PlatformType Current { get; }
}
