using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>Where a glyph sits in its atlas, and where its bitmap's corner lies from the pen on the baseline (reference pixels).</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, int Left, int Top)
{
    /// <summary>A glyph with no ink, such as a space.</summary>
    public static AtlasGlyph Empty { get; } = new(default, 0, 0);

    public bool IsEmpty => Source.Width <= 0f;
}
