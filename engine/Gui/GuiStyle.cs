namespace MarketBrawl.Engine;

/// <summary>
/// How immediate-GUI controls look: font (null: the built-in one), size, padding, alignment, word
/// wrap and the colours of each state. Styles are mutable and shared by reference: a change made in
/// place holds in every later pass that draws with the style.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>The size used when <see cref="FontSize"/> is 0.</summary>
    public const int DefaultFontSize = 14;

    public GuiStyle()
    {
    }

    /// <summary>A copy: later changes to either leave the other as it is.</summary>
    public GuiStyle(GuiStyle other)
    {
        Font = other.Font;
        FontSize = other.FontSize;
        Padding = other.Padding.Copy();
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        Normal = other.Normal.Copy();
        Hover = other.Hover.Copy();
        Active = other.Active.Copy();
    }

    public Font? Font { get; set; }

    /// <summary>Pixels; 0 means <see cref="DefaultFontSize"/>.</summary>
    public int FontSize { get; set; }

    public GuiPadding Padding { get; set; } = new();

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool WordWrap { get; set; }

    public GuiStyleState Normal { get; set; } = new();

    /// <summary>Under the mouse (buttons).</summary>
    public GuiStyleState Hover { get; set; } = new();

    /// <summary>Held down (buttons).</summary>
    public GuiStyleState Active { get; set; } = new();

    /// <summary>A fresh style with nothing set: no background, white text in the built-in font, no padding.</summary>
    public static GuiStyle CreateEmpty() => new();

    internal float EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;
}
