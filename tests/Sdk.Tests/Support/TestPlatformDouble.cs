using harrowfen.VantorelGames.Interfaces;

namespace Sdk.Tests.Support;

/// <summary>A test double of the platform module: it reports a platform type (Unknown, as the stub platform does) and no features.</summary>
internal sealed class TestPlatformDouble : IPlatform
{
    public TestPlatformDouble(PlatformType current = PlatformType.Unknown) => Current = current;

    public bool IsAdsAvailable => false;

    public bool IsBannerAvailable => false;

    public bool IsInterstitialAvailable => false;

    public bool IsRewardedAvailable => false;

    public bool IsCombineAdsAvailable => false;

    public bool IsPaymentsAvailable => false;

    public bool IsShareGameAvailable => false;

    public bool IsSuggestGamesAvailable => false;

    public PlatformType Current { get; }
}
