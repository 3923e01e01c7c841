using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A loading header with the turning circle while an advertisement loads.</summary>
internal sealed class MessageLoadingAds : LoadingMessage
{
    public MessageLoadingAds(RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtimeAssets, runtime)
    {
    }

    public override void Localize(LanguageType languageType) => LocalizeHeader("LoadingAds", languageType);
}
