using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>A message box with one button under it, the two centred on the screen as one column.</summary>
internal abstract class PopupOneButton : OverlayModule
{
    protected string messageText = string.Empty;
    protected GuiStyle messageStyle = GuiStyle.CreateEmpty();
    protected string buttonText = string.Empty;
    protected GuiStyle buttonStyle = GuiStyle.CreateEmpty();
    private ScreenRect messageRect;
    private ScreenRect buttonRect;

    protected PopupOneButton(Runtime runtime)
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
        buttonStyle.FontSize = v.defaultFontSize;
        v.defaultPaddingRect.ApplyTo(messageStyle);
        v.defaultPaddingRect.ApplyTo(buttonStyle);
        messageRect = new ScreenRect(v.baseLeft, cy + bh * -1.25f - sp * 1.5f, v.baseWidth, 2f * bh);
        buttonRect = new ScreenRect(v.baseLeft, cy + (bh * 0.25f + sp * 1.5f), v.baseWidth, bh);
    }

    public override void Draw()
    {
        if (!Visible)
        {
            return;
        }

        var gui = Runtime.Gui;
        gui.Box(messageRect, messageText, messageStyle);
        if (gui.Button(buttonRect, buttonText, buttonStyle))
        {
            OnButtonClick();
        }
    }

    protected abstract void OnButtonClick();
}
