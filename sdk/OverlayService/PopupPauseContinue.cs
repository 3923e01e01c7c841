/*
 * Supplies the one-button popup with the return-to-game message and a green button, while the base
 * classes handle placement, drawing and clicks using the fields that Localize fills.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>Offers the player to return to the game; its button does nothing in this overlay.</summary>
internal sealed class PopupPauseContinue : PopupOneButton
{
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeAssets runtimeAssets;

    public PopupPauseContinue(IEventAggregator eventAggregator, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.runtimeAssets = runtimeAssets;
    }

    public override void Localize(LanguageType languageType)
    {
        // Sets the message text and style held by PopupMessage; until a language has been
        // announced, both the message and the button text are empty strings.
        LocalizeMessage(runtimeAssets, "ReturnToGame", languageType);
        buttonStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.GreenButtonStyle, buttonStyle, languageType);
        buttonText = LocalizedAssets.Text(runtimeAssets, "Continue", languageType);
    }

    protected override void OnButtonClick()
    {
    }
}
