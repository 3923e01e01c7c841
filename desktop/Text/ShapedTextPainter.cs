/*
 * Draw cuts the text into the same segments the shaper measures, so drawn and measured widths
 * agree, and moves one pen along them. A face gets its atlas when its first glyph is drawn. The
 * atlases share one rasterizer, which works because a glyph is finished before the next begins.
 * Dispose releases the atlases only, not the shaper or the library.
 */
using System.Numerics;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>Draws shaped text: each glyph from its face's atlas at the pen, built-in glyphs through the font library.</summary>
internal sealed class ShapedTextPainter : IDisposable
{
    private readonly TextShaper shaper;
    private readonly FontLibrary library;
    private readonly GlyphRasterizer rasterizer = new();
    private readonly GlyphAtlas?[] atlases;

    public ShapedTextPainter(TextShaper shaper, FontLibrary library)
    {
        this.shaper = shaper;
        this.library = library;
        // BuiltIn is 255 and the shaper keeps real face indices below it, so each has a slot.
        atlases = new GlyphAtlas?[TextShaper.BuiltIn];
    }

    /// <summary>
    /// Reaches every native entry point drawing needs, so a library without them is found at start-up
    /// rather than in the middle of a frame.
    /// </summary>
    public static void Probe(TextShaper shaper)
    {
        shaper.Shape("A");
        if (shaper.FaceCount > 0)
        {
            var probe = new GlyphRasterizer();
            probe.Begin(4, 4);
            // Glyph 0 exists in an opened face, as a file with no glyphs is refused; the bitmap is
            // never read.
            GlyphOutline.Draw(shaper.Face(0).NativeFont, 0, probe, 0.01f, 0f, 0f);
        }
    }

    public void Draw(ReadOnlySpan<char> text, int ownFace, float size, Vector2 position, Color tint)
    {
        float x = position.X;
        float boxTop = FontLibrary.GlyphBoxTop(position.Y, size);
        float scale = size / GlyphAtlas.ReferenceSize;
        float baseline = boxTop + shaper.Baseline * size;
        for (int start = 0; start < text.Length;)
        {
            int length = TextShaper.SegmentLength(text, start);
            var glyphs = shaper.Shape(text.Slice(start, length), ownFace).Glyphs;
            start += length;
            for (int i = 0; i < glyphs.Length; i++)
            {
                var g = glyphs[i];
                if (g.Face == TextShaper.BuiltIn)
                {
                    // For this face Glyph holds a code point, not a glyph id.
                    library.DrawBuiltIn((int)g.Glyph, size, x, boxTop, tint);
                    x += g.Advance * size;
                    continue;
                }

                var atlas = atlases[g.Face] ??= new GlyphAtlas(shaper.Face(g.Face), rasterizer);
                // Must come before atlas.Texture is read, because Get may replace the texture.
                var placed = atlas.Get(g.Glyph);
                if (!placed.IsEmpty)
                {
                    var source = placed.Source;
                    // Left and Top are in reference pixels, hence the scale, 0.5 at size 24;
                    // OffsetY points up, so it is subtracted.
                    var dest = new Rectangle(
                        x + g.OffsetX * size + placed.Left * scale,
                        baseline - g.OffsetY * size + placed.Top * scale,
                        source.Width * scale,
                        source.Height * scale);
                    Raylib.DrawTexturePro(atlas.Texture, source, dest, Vector2.Zero, 0f, tint);
                }

                // Empty glyphs move the pen too, or spaces would collapse.
                x += g.Advance * size;
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < atlases.Length; i++)
        {
            atlases[i]?.Dispose();
            atlases[i] = null;
        }
    }
}
