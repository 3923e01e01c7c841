using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A message box with two buttons stacked under it, the three centred on the screen as one column.</summary>
internal abstract class PopupTwoButtons : OverlayModule
{
    protected string messageText = string.Empty;
    protected string firstButtonText = string.Empty;
    protected string secondButtonText = string.Empty;
    protected GuiStyle messageStyle = GuiStyle.CreateEmpty();
    protected GuiStyle firstButtonStyle = GuiStyle.CreateEmpty();
    protected GuiStyle secondButtonStyle = GuiStyle.CreateEmpty();
    private ScreenRect messageRect;
    private ScreenRect firstButtonRect;
    private ScreenRect secondButtonRect;

    protected PopupTwoButtons(Runtime runtime)
        : base(runtime)
    {
    }

    public override void Recalculate(ResponsiveValues responsiveValues)
    {
        var v = responsiveValues;
        float bh = v.baseHeight;
        float sp = v.baseSpacing;
        float cy = v.screenCenterY;
        messageStyle.FontSize = v.defaultFontSize;
        firstButtonStyle.FontSize = v.defaultFontSize;
        secondButtonStyle.FontSize = v.defaultFontSize;
        v.defaultPaddingRect.ApplyTo(messageStyle);
        v.defaultPaddingRect.ApplyTo(firstButtonStyle);
        v.defaultPaddingRect.ApplyTo(secondButtonStyle);
        messageRect = new ScreenRect(v.baseLeft, cy - 2f * bh - sp, v.baseWidth, 2f * bh);
        firstButtonRect = new ScreenRect(v.baseLeft, cy, v.baseWidth, bh);
        secondButtonRect = new ScreenRect(v.baseLeft, cy + (bh + sp), v.baseWidth, bh);
    }

    public override void Draw()
    {
        if (!Visible)
        {
            return;
        }

        var gui = Runtime.Gui;
        gui.Box(messageRect, messageText, messageStyle);
        if (gui.Button(firstButtonRect, firstButtonText, firstButtonStyle))
        {
            OnFirstButtonClick();
        }

        if (gui.Button(secondButtonRect, secondButtonText, secondButtonStyle))
        {
            OnSecondButtonClick();
        }
    }

    protected abstract void OnFirstButtonClick();

    protected abstract void OnSecondButtonClick();
}
