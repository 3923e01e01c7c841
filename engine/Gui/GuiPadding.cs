/*
 * Holds four margins as plain mutable numbers; the GuiStyle copy constructor calls Copy so that
 * changing one style's margins in place leaves the other's alone.
 */
namespace MarketBrawl.Engine;

/// <summary>Inner margins of a style, in pixels.</summary>
public sealed class GuiPadding
{
    public GuiPadding()
    {
    }

    public GuiPadding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public GuiPadding Copy() => new(Left, Right, Top, Bottom);
}
