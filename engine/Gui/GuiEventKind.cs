namespace MarketBrawl.Engine;

public enum GuiEventKind
{
    MouseDown,
    MouseUp,
    KeyDown,

    /// <summary>The last pass of a frame: controls draw, no input is handled.</summary>
    Repaint,
}
