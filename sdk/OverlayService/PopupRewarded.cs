using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>The editor's stand-in for a rewarded advertisement: the developer picks success or cancel.</summary>
internal sealed class PopupRewarded : PopupTwoButtons
{
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeAssets runtimeAssets;

    public PopupRewarded(IEventAggregator eventAggregator, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        LocalizeMessage(runtimeAssets, "Rewarded", languageType);
        firstButtonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.GreenButtonStyle, firstButtonStyle, languageType);
        secondButtonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.RedButtonStyle, secondButtonStyle, languageType);
        firstButtonText = LocalizedAssets.Text(runtimeAssets, "Success", languageType);
        secondButtonText = LocalizedAssets.Text(runtimeAssets, "Cancel", languageType);
    }

    // Each button hides the popup before reporting, so a close action that asks for the next
    // rewarded advertisement at once finds the popup shown again.
    protected override void OnFirstButtonClick()
    {
        Visible = false;
        eventAggregator.Publish(AdsPlatformEvent.rewardedSuccess);
        eventAggregator.Publish(AdsPlatformEvent.rewardedClose);
    }

    protected override void OnSecondButtonClick()
    {
        Visible = false;
        eventAggregator.Publish(AdsPlatformEvent.rewardedClose);
    }
}
