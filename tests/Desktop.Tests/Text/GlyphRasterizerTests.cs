/*
 * Checks the coverage bytes GlyphRasterizer makes from outlines, first with plain squares whose
 * coverage can be worked out by hand, then with a real glyph. A bitmap takes three steps in order:
 * Begin sets the size, the outline is drawn, and Resolve writes one byte per pixel, row by row.
 * Rasterise wraps these steps for the squares, and At reads one pixel back.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests.Text;

public sealed class GlyphRasterizerTests
{
    [Fact]
    public void ASquareCoversItsPixelsAndHalfCoversAHalfPixelEdge()
    {
        var coverage = Rasterise(8, 8, r => Square(r, 2f, 2f, 5.5f, 6f, clockwise: true));

        Assert.Equal(255, At(coverage, 8, 3, 3));
        Assert.Equal(0, At(coverage, 8, 1, 3));
        Assert.Equal(0, At(coverage, 8, 3, 7));
        // The right edge at 5.5 covers half of pixel column 5, so about 127 of 255 is expected,
        // with a little room for rounding.
        Assert.InRange(At(coverage, 8, 5, 3), 120, 135);
    }

    [Theory]
    [InlineData(true, 255)]
    [InlineData(false, 0)]
    public void AnInnerContourFillsOrCutsAHoleByItsDirection(bool sameDirection, int centre)
    {
        var coverage = Rasterise(10, 10, r =>
        {
            Square(r, 1f, 1f, 9f, 9f, clockwise: true);
            // Contours of the same direction add up to a winding of 2 at the centre, which is
            // still filled; opposite ones cancel to 0 and leave a hole.
            Square(r, 3f, 3f, 7f, 7f, clockwise: sameDirection);
        });

        Assert.Equal(centre, At(coverage, 10, 5, 5));
        Assert.Equal(255, At(coverage, 10, 2, 5));
    }

    [Fact]
    public void OutlinesOutsideTheBitmapAreClipped()
    {
        // The square reaches past the left, top and bottom edges, but its right edge at 2 leaves
        // columns 2 and 3 empty.
        var coverage = Rasterise(4, 4, r => Square(r, -5f, -5f, 2f, 20f, clockwise: true));

        Assert.Equal(255, At(coverage, 4, 0, 0));
        Assert.Equal(255, At(coverage, 4, 1, 3));
        Assert.Equal(0, At(coverage, 4, 3, 0));
    }

    [Fact]
    public void AGlyphFromTheFontHasInkAndItsCounter()
    {
        using var shaper = InstalledFonts.Shaper();
        var glyph = shaper.Shape("o").Glyphs[0];
        var face = shaper.Face(glyph.Face);
        var rasterizer = new GlyphRasterizer();
        rasterizer.Begin(40, 40);
        float scale = 48f * face.UnitScale;

        // The baseline 36 pixels down; the o is about 25 pixels tall and wide.
        GlyphOutline.Draw(face.NativeFont, glyph.Glyph, rasterizer, scale, 4f, 36f);
        var coverage = new byte[40 * 40];
        rasterizer.Resolve(coverage);

        Assert.True(face.TryGetExtents(glyph.Glyph, out var extents));
        int middleX = 4 + (int)((extents.XBearing + extents.Width * 0.5f) * scale);
        // The font's y axis points up and the bitmap's down, so half the glyph's height is
        // subtracted from the baseline at 36.
        int middleY = 36 - (int)(extents.YBearing * 0.5f * scale);
        Assert.Equal(0, At(coverage, 40, middleX, middleY));
        int ink = coverage.Count(c => c > 200);
        // The bounds are loose because the installed font decides the exact shape; they rule out
        // an empty glyph and one that fills half of the 1600 pixels.
        Assert.InRange(ink, 60, 800);
    }

    private static byte[] Rasterise(int width, int height, Action<GlyphRasterizer> draw)
    {
        var rasterizer = new GlyphRasterizer();
        rasterizer.Begin(width, height);
        draw(rasterizer);
        var coverage = new byte[width * height];
        rasterizer.Resolve(coverage);
        return coverage;
    }

    private static void Square(GlyphRasterizer r, float left, float top, float right, float bottom, bool clockwise)
    {
        r.MoveTo(left, top);
        if (clockwise)
        {
            r.LineTo(right, top);
            r.LineTo(right, bottom);
            r.LineTo(left, bottom);
        }
        else
        {
            r.LineTo(left, bottom);
            r.LineTo(right, bottom);
            r.LineTo(right, top);
        }

        r.Close();
    }

    private static byte At(byte[] coverage, int width, int x, int y) => coverage[y * width + x];
}
