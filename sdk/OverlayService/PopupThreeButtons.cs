/*
 * Places and draws a message box with three buttons below it for popups that supply the texts,
 * styles and click actions. PopupMessage calls LayOut on every Recalculate, visible or not, and
 * DrawButtons only while the popup is visible, so drawing uses the rectangles stored last.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A message box with three buttons stacked under it, the four centred on the screen as one column.</summary>
internal abstract class PopupThreeButtons : PopupMessage
{
    protected string firstButtonText = string.Empty;
    protected string secondButtonText = string.Empty;
    protected string thirdButtonText = string.Empty;
    protected GuiStyle firstButtonStyle = GuiStyle.CreateEmpty();
    protected GuiStyle secondButtonStyle = GuiStyle.CreateEmpty();
    protected GuiStyle thirdButtonStyle = GuiStyle.CreateEmpty();
    private ScreenRect firstButtonRect;
    private ScreenRect secondButtonRect;
    private ScreenRect thirdButtonRect;

    protected PopupThreeButtons(Runtime runtime)
        : base(runtime)
    {
    }

    protected override void LayOut(ResponsiveValues responsiveValues)
    {
        var v = responsiveValues;
        float bh = v.baseHeight;
        float sp = v.baseSpacing;
        FitToDefaultText(firstButtonStyle, v);
        FitToDefaultText(secondButtonStyle, v);
        FitToDefaultText(thirdButtonStyle, v);
        // Half the column's height above the centre: a box of two button heights, three buttons
        // and three gaps. At 1080 × 1920 that is 400 + 600 + 150 = 1150, so y0 is 385, the buttons
        // start at 835, 1085 and 1335, and the column ends at 1535.
        float y0 = v.screenCenterY + ((2f * bh + 3f * bh) + 3f * sp) * -0.5f;
        float y1 = y0 + 2f * bh + sp;
        float y2 = y1 + bh + sp;
        float y3 = y2 + bh + sp;
        messageRect = new ScreenRect(v.baseLeft, y0, v.baseWidth, 2f * bh);
        firstButtonRect = new ScreenRect(v.baseLeft, y1, v.baseWidth, bh);
        secondButtonRect = new ScreenRect(v.baseLeft, y2, v.baseWidth, bh);
        thirdButtonRect = new ScreenRect(v.baseLeft, y3, v.baseWidth, bh);
    }

    protected override void DrawButtons(Gui gui)
    {
        if (gui.Button(firstButtonRect, firstButtonText, firstButtonStyle))
        {
            OnFirstButtonClick();
        }

        // Still runs after a click on the first button, even if its handler hid the popup, because
        // Draw checks Visible only on entry.
        if (gui.Button(secondButtonRect, secondButtonText, secondButtonStyle))
        {
            OnSecondButtonClick();
        }

        if (gui.Button(thirdButtonRect, thirdButtonText, thirdButtonStyle))
        {
            OnThirdButtonClick();
        }
    }

    protected abstract void OnFirstButtonClick();

    protected abstract void OnSecondButtonClick();

    protected abstract void OnThirdButtonClick();
}
