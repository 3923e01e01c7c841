namespace MarketBrawl.Engine;

/// <summary>How a style looks in one state (normal, hovered, pressed).</summary>
public sealed class GuiStyleState
{
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Filled behind the text; transparent draws nothing.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>A texture stretched behind the text, tinted by <see cref="BackgroundColor"/> (white when that is transparent).</summary>
    public ITexture? Background { get; set; }

    public GuiStyleState Copy() => new() { TextColor = TextColor, BackgroundColor = BackgroundColor, Background = Background };
}
