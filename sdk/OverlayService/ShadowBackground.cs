using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>The empty full-screen shadow that covers the game while the SDK pauses it inside the editor.</summary>
internal sealed class ShadowBackground : ShadowMessage
{
    private readonly RuntimeAssets runtimeAssets;

    public ShadowBackground(RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        // No text, so no font either.
        shadowStyle = LocalizedAssets.Style(runtimeAssets.ShadowStyle, shadowStyle);
        shadowText = string.Empty;
    }
}
