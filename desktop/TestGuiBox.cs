/*
 * Draws a styled box and a button near the bottom left on each GUI pass, counting in Clicks the
 * presses the button reports.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>An immediate-GUI box and button in the test scene.</summary>
public sealed class TestGuiBox : Component
{
    private readonly GuiStyle style = new()
    {
        FontSize = 20,
        Alignment = TextAlignment.UpperCenter,
        Normal = new GuiStyleState { BackgroundColor = new Color(0.15f, 0.15f, 0.2f, 0.8f), TextColor = new Color(1f, 0.9f, 0.6f) },
    };

    public int Clicks { get; private set; }

    protected internal override void OnGui()
    {
        var gui = Runtime.Gui;
        // Measured up from the bottom edge: at a height of 720 the box covers 570 to 696 and the
        // button 620 to 670.
        gui.Box(new ScreenRect(24f, gui.ScreenHeight - 150f, 300f, 126f), "GUI box", style);
        if (gui.Button(new ScreenRect(44f, gui.ScreenHeight - 100f, 260f, 50f), "GUI button"))
        {
            Clicks++;
        }
    }
}
