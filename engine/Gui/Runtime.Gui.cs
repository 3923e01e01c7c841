namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    partial void GuiStage()
    {
        Ui.LayoutAndDraw();
        RunGuiPass();
    }
}
