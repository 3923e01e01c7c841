/*
 * Shows the text under the "PauseMessage" key in the base class's full-screen box. Localize hands
 * the stored assets to LocalizeShadow, which replaces both text and style; sizing and drawing stay
 * in the base.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A full-screen shadow telling the player the game is paused.</summary>
internal sealed class ShadowPause : ShadowMessage
{
    private readonly RuntimeAssets runtimeAssets;

    public ShadowPause(RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType) => LocalizeShadow(runtimeAssets, "PauseMessage", languageType);
}
