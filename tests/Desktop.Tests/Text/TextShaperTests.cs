/*
 * Checks text shaping from single glyphs up to wrapped lines. Most tests take a TextShaper over
 * the installed fonts, shape a string and look at the glyphs, each of which carries its face,
 * glyph id and advance. Names and scales are looked up through the shaper's face of that number.
 * One test runs with no fonts to reach the built-in fallback, one measures allocations, and the
 * last passes the shaper to TextLayout through a measurer.
 */
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests.Text;

public sealed class TextShaperTests
{
    // Glyph names and advances (font units) of Noto Sans Devanagari: conjuncts, half forms, reph and
    // the i sign placed before its cluster, as the font's own tables shape them.
    [Theory]
    [InlineData("नमस्ते", "nadeva madeva saprehalfdeva tadeva evowelsigndeva", "555 598 389 570 0")]
    [InlineData("क्षत्रिय", "kassadeva ivowelsign03deva taradeva yadeva", "712 259 552 580")]
    [InlineData("प्रत्येक", "paradeva taprehalfdeva yadeva evowelsigndeva kadeva", "568 306 580 0 762")]
    [InlineData("कार्य", "kadeva aavowelsigndeva yadeva rephdeva", "762 259 580 0")]
    public void DevanagariIsShapedIntoConjunctsAndReph(string word, string names, string advances)
    {
        using var shaper = InstalledFonts.Shaper();

        var glyphs = shaper.Shape(word).Glyphs;

        var face = shaper.Face(glyphs[0].Face);
        // Glyphs are compared in drawing order, which can differ from the order of the characters:
        // in the last word the reph comes after the ya, though its ra is typed before it.
        Assert.Equal(names, string.Join(' ', glyphs.Select(g => face.GlyphName(g.Glyph))));
        // Dividing by the face's unit scale turns an advance back into whole font units, so the
        // expected numbers do not depend on a text size.
        Assert.Equal(advances, string.Join(' ', glyphs.Select(g => MathF.Round(g.Advance / face.UnitScale).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(glyphs, g => Assert.Equal(glyphs[0].Face, g.Face));
    }

    [Fact]
    public void LatinIsKernedAndLigated()
    {
        using var shaper = InstalledFonts.Shaper();

        var avatar = shaper.Shape("AVATAR").Glyphs;
        var toffee = shaper.Shape("Toffee").Glyphs;

        // Each letter alone, without its neighbours to kern against.
        float unkerned = "AVATAR".Sum(c => shaper.Shape(c.ToString()).Width);
        Assert.True(avatar.Sum(g => g.Advance) < unkerned - 0.05f, "A, V and T are kerned together");
        var face = shaper.Face(toffee[0].Face);
        Assert.Contains("f_f", toffee.Select(g => face.GlyphName(g.Glyph)));
        // Six letters give five glyphs, because the two f's became one.
        Assert.Equal(5, toffee.Length);
    }

    [Theory]
    [InlineData("Пауза через 3", "Latin")]
    [InlineData("市场乱斗", "CJK")]
    [InlineData("일시 정지", "Korean")]
    [InlineData("[...] में विराम", "Devanagari")]
    public void EachScriptGoesToItsFont(string text, string face)
    {
        using var shaper = InstalledFonts.Shaper();

        var glyphs = shaper.Shape(text).Glyphs;

        // The built-in font is ruled out first, since its number is not one to look up as a face.
        // One glyph from the expected font is enough, as digits, spaces or brackets may come from
        // another.
        Assert.Contains(glyphs, g => g.Face != TextShaper.BuiltIn && shaper.Face(g.Face).Name == face);
        // Glyph 0 is the one a font draws for a character it lacks.
        Assert.DoesNotContain(glyphs, g => g.Glyph == 0);
    }

    [Fact]
    public void TextNoFontHasComesFromTheBuiltInFont()
    {
        // Default fonts hold no face at all, so the callback supplies the advances: two characters
        // of 0.25 measure 0.5. The message callback fails the test if the shaper reports anything.
        using var shaper = new TextShaper(default, cp => 0.25f, message => Assert.Fail(message));

        var glyphs = shaper.Shape("ab").Glyphs;

        Assert.Equal(new[] { (uint)'a', 'b' }, glyphs.Select(g => g.Glyph));
        Assert.All(glyphs, g => Assert.Equal(TextShaper.BuiltIn, g.Face));
        Assert.Equal(0.5f, shaper.Measure("ab"));
    }

    [Fact]
    public void MeasuringShapedTextAgainAllocatesNothing()
    {
        using var shaper = InstalledFonts.Shaper();
        string label = "Coins: 1234";
        string hindi = "जारी रखने के लिए टैप करें";
        // These first calls do the shaping that may allocate, before counting starts.
        shaper.Measure(label);
        shaper.Measure(hindi);
        // Other numbers reuse the digits already shaped.
        string other = "Coins: 4321";

        long before = ThreadAllocations.Start();
        float width = shaper.Measure(label) + shaper.Measure(hindi) + shaper.Measure(other);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        Assert.True(width > 0f);
    }

    [Theory]
    [InlineData("जारी रखने के लिए टैप करें और विज्ञापन अभी तैयार नहीं है", 160f)]
    [InlineData("Purchase without consuming AVATAR Toffee", 120f)]
    [InlineData("広告の準備ができていません 광고가 아직 준비되지 않았습니다", 200f)]
    [InlineData("インタースティシャル広告を読み込み中...", 120f)]
    public void WrappedLinesStayInsideTheirBox(string text, float boxWidth)
    {
        using var shaper = InstalledFonts.Shaper();
        var measurer = new ShapedTextMeasurer(shaper, _ => TextShaper.NoOwnFace);
        var lines = new List<TextLine>();

        TextLayout.Layout(text, null, 20f, new ScreenRect(0f, 0f, boxWidth, 400f), TextAlignment.UpperLeft, true, measurer, lines);

        // Without a second line the width check would say nothing about wrapping.
        Assert.True(lines.Count > 1);
        // Every word of these texts fits the box, and Chinese and Japanese break between characters.
        Assert.All(lines, line => Assert.True(line.Width <= boxWidth, $"'{text.Substring(line.Start, line.Length)}' is {line.Width} wide"));
    }
}
