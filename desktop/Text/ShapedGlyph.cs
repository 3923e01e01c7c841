namespace MarketBrawl.Desktop;

/// <summary>
/// One glyph placed by the shaper. Distances are in line units: multiplied by the font size in pixels
/// they give pixels, so one shaping serves every size.
/// </summary>
public readonly record struct ShapedGlyph(byte Face, uint Glyph, float Advance, float OffsetX, float OffsetY);
