using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>The editor's stand-in for an interstitial advertisement: closing it reports the advertisement closed.</summary>
internal sealed class PopupInterstitial : PopupOneButton
{
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeAssets runtimeAssets;

    public PopupInterstitial(IEventAggregator eventAggregator, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        LocalizeMessage(runtimeAssets, "Interstitial", languageType);
        buttonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.RedButtonStyle, buttonStyle, languageType);
        buttonText = LocalizedAssets.Text(runtimeAssets, "Close", languageType);
    }

    protected override void OnButtonClick()
    {
        // Hidden first: a close action that asks for the next advertisement at once shows this popup again.
        Visible = false;
        eventAggregator.Publish(AdsPlatformEvent.interstitialClose);
    }
}
