/*
 * Supplies the one-button popup with the no-advertisement message and a yellow button;
 * PopupOneButton and PopupMessage lay out and draw whatever texts and styles Localize last stored
 * here.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>Tells the player no advertisement is ready; its button does nothing in this overlay.</summary>
internal sealed class PopupAdsNotReady : PopupOneButton
{
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeAssets runtimeAssets;

    public PopupAdsNotReady(IEventAggregator eventAggregator, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        LocalizeMessage(runtimeAssets, "AdsNotReady", languageType);
        // The style in use goes in and the result replaces it; font size and padding are written
        // by the next Recalculate, not here.
        buttonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.YellowButtonStyle, buttonStyle, languageType);
        buttonText = LocalizedAssets.Text(runtimeAssets, "Continue", languageType);
    }

    protected override void OnButtonClick()
    {
    }
}
