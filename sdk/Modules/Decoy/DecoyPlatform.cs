using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>A platform that offers none of its features and does not know what it is.</summary>
internal sealed class DecoyPlatform : IPlatform
{
    public bool IsAdsAvailable { get; }

    public bool IsBannerAvailable { get; }

    public bool IsInterstitialAvailable { get; }

    public bool IsRewardedAvailable { get; }

    public bool IsCombineAdsAvailable { get; }

    public bool IsPaymentsAvailable { get; }

    public bool IsShareGameAvailable { get; }

    public bool IsSuggestGamesAvailable { get; }

    public PlatformType Current { get; } = PlatformType.Unknown;
}
