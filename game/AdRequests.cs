using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Requests to the scene's advertisement components; a scene without one skips them.</summary>
internal static class AdRequests
{
    /// <summary>A load and then a presentation; readiness is the advertisement network's business.</summary>
    public static void ShowInterstitial(Runtime runtime)
    {
        runtime.Objects.FindOfType<InterstitialAd>()?.Load();
        runtime.Objects.FindOfType<InterstitialAd>()?.Show();
    }
}
