using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A full-screen shadow telling the player the game is paused until a tap.</summary>
internal sealed class ShadowPauseTapContinue : ShadowMessage
{
    private readonly RuntimeAssets runtimeAssets;

    public ShadowPauseTapContinue(RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType) => LocalizeShadow(runtimeAssets, "PauseTapContinueMessage", languageType);
}
