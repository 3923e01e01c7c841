namespace MarketBrawl.Engine;

/// <summary>Headless metrics: every character half a font size wide, lines 1.2 font sizes apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, float size) => text.Length * size * 0.5f;

    public float LineHeight(Font? font, float size) => size * 1.2f;
}
