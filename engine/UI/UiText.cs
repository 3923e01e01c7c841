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

    /// <summary>A ring drawn around the glyphs so the text reads on any background; null draws none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Thickness of the outline in reference units; at least one screen pixel is drawn.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathX.Clamp01(value));
    }

    // Eight directions around the glyph: enough for an even ring at the widths labels use.
    private static readonly (float X, float Y)[] Ring =
    {
        (1f, 0f), (0.7071f, 0.7071f), (0f, 1f), (-0.7071f, 0.7071f), (-1f, 0f), (-0.7071f, -0.7071f), (0f, -1f), (0.7071f, -0.7071f),
    };

    protected internal override void Draw(ScreenDrawList list)
    {
        string text = Text ?? string.Empty;
        float size = FontSize * Scale;
        if (OutlineColor is { } outline && outline.A > 0f && text.Length > 0)
        {
            float width = MathF.Max(1f, OutlineWidth * Scale);
            var color = outline.WithAlpha(outline.A * Color.A);
            var rect = ScreenRect;
            for (int i = 0; i < Ring.Length; i++)
            {
                list.DrawText(rect with { X = rect.X + (Ring[i].X * width), Y = rect.Y + (Ring[i].Y * width) }, text, Font, size, color, Alignment, WordWrap);
            }
        }

        list.DrawText(ScreenRect, text, Font, size, Color, Alignment, WordWrap);
    }
}
