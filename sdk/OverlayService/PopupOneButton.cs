/*
 * Places and draws a message box with a single button for popups that supply the texts, the style
 * and the click action. PopupMessage calls LayOut from Recalculate and DrawButtons from Draw.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A message box with one button under it, the two centred on the screen as one column.</summary>
internal abstract class PopupOneButton : PopupMessage
{
    protected string buttonText = string.Empty;
    protected GuiStyle buttonStyle = GuiStyle.CreateEmpty();
    private ScreenRect buttonRect;

    protected PopupOneButton(Runtime runtime)
        : base(runtime)
    {
    }

    protected override void LayOut(ResponsiveValues responsiveValues)
    {
        var v = responsiveValues;
        float bh = v.baseHeight;
        float sp = v.baseSpacing;
        float cy = v.screenCenterY;
        FitToDefaultText(buttonStyle, v);
        // At 1080 × 1920 the box spans 635 to 1035 and the button 1085 to 1285: a gap of 50,
        // centred on 960.
        messageRect = new ScreenRect(v.baseLeft, cy + bh * -1.25f - sp * 1.5f, v.baseWidth, 2f * bh);
        buttonRect = new ScreenRect(v.baseLeft, cy + (bh * 0.25f + sp * 1.5f), v.baseWidth, bh);
    }

    protected override void DrawButtons(Gui gui)
    {
        if (gui.Button(buttonRect, buttonText, buttonStyle))
        {
            OnButtonClick();
        }
    }

    protected abstract void OnButtonClick();
}
