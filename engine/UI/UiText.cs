namespace MarketBrawl.Engine;

/// <summary>A label. The font size is in the canvas's reference units; pointers pass through it by default.</summary>
public sealed class UiText : UiWidget
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    public Font? Font { get; set; }

    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathX.Clamp01(value));
    }

    protected internal override void Draw(ScreenDrawList list) =>
        list.DrawText(ScreenRect, Text ?? string.Empty, Font, FontSize * Scale, Color, Alignment, WordWrap);
}
