using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A box over the whole screen with a text in it; its style's background dims the game.</summary>
internal abstract class ShadowMessage : OverlayModule
{
    protected string shadowText = string.Empty;
    protected GuiStyle shadowStyle = GuiStyle.CreateEmpty();
    private ScreenRect shadowRect;

    protected ShadowMessage(Runtime runtime)
        : base(runtime)
    {
    }

    public override void Recalculate(ResponsiveValues responsiveValues)
    {
        shadowStyle.FontSize = responsiveValues.headerFontSize;
        shadowRect = new ScreenRect(0f, 0f, responsiveValues.screenWidth, responsiveValues.screenHeight);
    }

    public override void Draw()
    {
        if (Visible)
        {
            Runtime.Gui.Box(shadowRect, shadowText, shadowStyle);
        }
    }

    /// <summary>The shared shadow style with the language's font, and the shadow text under the key.</summary>
    protected void LocalizeShadow(RuntimeAssets runtimeAssets, string key, LanguageType languageType)
    {
        shadowStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.ShadowStyle, shadowStyle, languageType);
        shadowText = LocalizedAssets.Text(runtimeAssets, key, languageType);
    }
}
