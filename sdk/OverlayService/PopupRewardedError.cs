/*
 * Supplies the one-button popup with the message for a failed rewarded advertisement and a green
 * button. Localize fills the fields, and the base classes read them when they lay out and draw.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>Tells the player the rewarded advertisement failed; its button does nothing in this overlay.</summary>
internal sealed class PopupRewardedError : PopupOneButton
{
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeAssets runtimeAssets;

    public PopupRewardedError(IEventAggregator eventAggregator, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        LocalizeMessage(runtimeAssets, "RewardedError", languageType);
        // Only the font and look are chosen here; LayOut sets font size and padding on this style
        // at each Recalculate, so a size set here would be overwritten.
        buttonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.GreenButtonStyle, buttonStyle, languageType);
        buttonText = LocalizedAssets.Text(runtimeAssets, "TakeReward", languageType);
    }

    protected override void OnButtonClick()
    {
    }
}
