using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A loading header with the turning circle while a purchase is under way.</summary>
internal sealed class MessageWaitingPurchase : LoadingMessage
{
    public MessageWaitingPurchase(RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtimeAssets, runtime)
    {
    }

    public override void Localize(LanguageType languageType) => LocalizeHeader("WaitingPurchase", languageType);
}
