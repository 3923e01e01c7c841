namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private Gui? gui;

    /// <summary>The immediate GUI that components use from their GUI callback.</summary>
    public Gui Gui => gui ??= new Gui(this);

    partial void GuiStage()
    {
        // Canvases draw first, so the GUI's repaint pass lands on top of them.
        Ui.LayoutAndDraw();
        Gui.RunPasses();
    }
}
