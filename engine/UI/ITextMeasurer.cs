namespace MarketBrawl.Engine;

/// <summary>Text metrics in pixels for layout and word wrap; the desktop measures with its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks inside).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, Font? font, float size);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(Font? font, float size);
}
