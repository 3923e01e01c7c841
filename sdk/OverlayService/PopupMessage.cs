using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A message box with buttons under it: the box is drawn first, then the buttons in their order.</summary>
internal abstract class PopupMessage : OverlayModule
{
    protected string messageText = string.Empty;
    protected GuiStyle messageStyle = GuiStyle.CreateEmpty();
    protected ScreenRect messageRect;

    protected PopupMessage(Runtime runtime)
        : base(runtime)
    {
    }

    public sealed override void Recalculate(ResponsiveValues responsiveValues)
    {
        FitToDefaultText(messageStyle, responsiveValues);
        LayOut(responsiveValues);
    }

    public sealed override void Draw()
    {
        if (!Visible)
        {
            return;
        }

        var gui = Runtime.Gui;
        gui.Box(messageRect, messageText, messageStyle);
        DrawButtons(gui);
    }

    /// <summary>Sets the buttons' styles and every rectangle, the message box's included, for the screen.</summary>
    protected abstract void LayOut(ResponsiveValues responsiveValues);

    protected abstract void DrawButtons(Gui gui);

    protected static void FitToDefaultText(GuiStyle style, ResponsiveValues responsiveValues)
    {
        style.FontSize = responsiveValues.defaultFontSize;
        responsiveValues.defaultPaddingRect.ApplyTo(style);
    }

    /// <summary>The shared message style with the language's font, and the message text under the key.</summary>
    protected void LocalizeMessage(RuntimeAssets runtimeAssets, string key, LanguageType languageType)
    {
        messageStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.MessageStyle, messageStyle, languageType);
        messageText = LocalizedAssets.Text(runtimeAssets, key, languageType);
    }
}
