using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// Inner margins of a style as a value, so the layout built every late frame carries its own padding
/// without putting an object on the heap.
/// </summary>
internal readonly struct PaddingOffsets
{
    public readonly int left;
    public readonly int right;
    public readonly int top;
    public readonly int bottom;

    public PaddingOffsets(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>Writes the margins into the style's own padding, which every user of that shared style sees.</summary>
    public void ApplyTo(GuiStyle style)
    {
        var padding = style.Padding;
        padding.Left = left;
        padding.Right = right;
        padding.Top = top;
        padding.Bottom = bottom;
    }
}
