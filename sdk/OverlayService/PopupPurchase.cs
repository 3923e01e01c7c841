/*
 * Lets a developer choose the outcome of a purchase in the editor. OverlayMinimal makes the popup
 * visible on a purchase request, PopupThreeButtons draws it and detects the click, and the chosen
 * button publishes one payments event through Report.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>The editor's stand-in for a store's purchase dialog: bought and consumed, bought and kept, or failed.</summary>
internal sealed class PopupPurchase : PopupThreeButtons
{
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeAssets runtimeAssets;

    public PopupPurchase(IEventAggregator eventAggregator, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        LocalizeMessage(runtimeAssets, "Purchase", languageType);
        // Colours follow the outcome: green for consumed, yellow for unconsumed, red for failed.
        // Each style must stay paired with the text and click handler of the same position.
        firstButtonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.GreenButtonStyle, firstButtonStyle, languageType);
        secondButtonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.YellowButtonStyle, secondButtonStyle, languageType);
        thirdButtonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.RedButtonStyle, thirdButtonStyle, languageType);
        firstButtonText = LocalizedAssets.Text(runtimeAssets, "PurchaseWithConsume", languageType);
        secondButtonText = LocalizedAssets.Text(runtimeAssets, "PurchaseWithoutConsume", languageType);
        thirdButtonText = LocalizedAssets.Text(runtimeAssets, "Cancel", languageType);
    }

    // Each button hides the popup before reporting, so a result that leads to the next purchase at once finds it shown again.
    protected override void OnFirstButtonClick() => Report(PaymentsPlatformEvent.productPurchaseSuccess);

    protected override void OnSecondButtonClick() => Report(PaymentsPlatformEvent.productPurchaseUnconsumed);

    /// <summary>
    /// The button labelled with the "Cancel" text reports an error result; this popup has no
    /// separate result for a cancelled purchase.
    /// </summary>
    protected override void OnThirdButtonClick() => Report(PaymentsPlatformEvent.productPurchaseError);

    /// <summary>
    /// All three outcomes pass through here, so hiding before publishing holds for each of them.
    /// </summary>
    private void Report(PaymentsPlatformEvent result)
    {
        Visible = false;
        eventAggregator.Publish(result);
    }
}
