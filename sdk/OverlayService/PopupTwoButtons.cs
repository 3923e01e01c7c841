/*
 * Places and draws a message box with two buttons below it for popups that supply the texts,
 * styles and click actions; PopupMessage decides when LayOut and DrawButtons run.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A message box with two buttons stacked under it, the three centred on the screen as one column.</summary>
internal abstract class PopupTwoButtons : PopupMessage
{
    protected string firstButtonText = string.Empty;
    protected string secondButtonText = string.Empty;
    protected GuiStyle firstButtonStyle = GuiStyle.CreateEmpty();
    protected GuiStyle secondButtonStyle = GuiStyle.CreateEmpty();
    private ScreenRect firstButtonRect;
    private ScreenRect secondButtonRect;

    protected PopupTwoButtons(Runtime runtime)
        : base(runtime)
    {
    }

    protected override void LayOut(ResponsiveValues responsiveValues)
    {
        var v = responsiveValues;
        float bh = v.baseHeight;
        float sp = v.baseSpacing;
        float cy = v.screenCenterY;
        FitToDefaultText(firstButtonStyle, v);
        FitToDefaultText(secondButtonStyle, v);
        messageRect = new ScreenRect(v.baseLeft, cy - 2f * bh - sp, v.baseWidth, 2f * bh);
        // The box and one gap are as tall as the two buttons and their gap, so the first button
        // starts exactly at the centre. At 1080 × 1920 the box starts at 510, the buttons at 960
        // and 1210, and the column ends at 1410.
        firstButtonRect = new ScreenRect(v.baseLeft, cy, v.baseWidth, bh);
        secondButtonRect = new ScreenRect(v.baseLeft, cy + (bh + sp), v.baseWidth, bh);
    }

    protected override void DrawButtons(Gui gui)
    {
        if (gui.Button(firstButtonRect, firstButtonText, firstButtonStyle))
        {
            OnFirstButtonClick();
        }

        // Drawn in the same pass even when the first button's handler has just hidden the popup.
        if (gui.Button(secondButtonRect, secondButtonText, secondButtonStyle))
        {
            OnSecondButtonClick();
        }
    }

    protected abstract void OnFirstButtonClick();

    protected abstract void OnSecondButtonClick();
}
