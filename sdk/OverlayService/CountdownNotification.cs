/*
 * Places and paints a single text box, whose text, style and visibility are supplied by the
 * derived countdown.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A notification box flush with the right edge of the screen, one box height above the bottom.</summary>
internal abstract class CountdownNotification : OverlayModule
{
    protected string notificationText = string.Empty;
    protected GuiStyle notificationStyle = GuiStyle.CreateEmpty();
    private ScreenRect notificationRect;

    protected CountdownNotification(Runtime runtime)
        : base(runtime)
    {
    }

    public override void Recalculate(ResponsiveValues responsiveValues)
    {
        var v = responsiveValues;
        notificationStyle.FontSize = v.defaultFontSize;
        // On a 1920 by 1080 screen with a 300 by 60 box, x is 1620 and y is 960, so the box ends
        // at 1020 and leaves 60 free below.
        notificationRect = new ScreenRect(v.screenWidth - v.baseWidth, v.screenHeight - 2f * v.baseHeight, v.baseWidth, v.baseHeight);
    }

    public override void Draw()
    {
        if (Visible)
        {
            Runtime.Gui.Box(notificationRect, notificationText, notificationStyle);
        }
    }
}
