namespace MarketBrawl.Desktop;

/// <summary>The glyphs of one shaped text in drawing order, with its width in line units.</summary>
public sealed class ShapedText
{
    public ShapedText(ShapedGlyph[] glyphs)
    {
        Glyphs = glyphs;
        float width = 0f;
        foreach (var glyph in glyphs)
        {
            width += glyph.Advance;
        }

        Width = width;
    }

    public ShapedGlyph[] Glyphs { get; }

    public float Width { get; }
}
