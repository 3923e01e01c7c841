using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;
using Font = MarketBrawl.Engine.Font;

namespace MarketBrawl.Desktop;

/// <summary>
/// Text on the desktop: one font for Latin and Cyrillic, one for Devanagari, one for Chinese and
/// Japanese (and Korean where no Hangul font is found) and one for Korean, found through fontconfig;
/// an engine font with a file of its own is tried first; Raylib's built-in font is the last fallback.
/// Text is shaped (see <see cref="TextShaper"/>) and measured by its shaped advances; where the
/// shaping library can't be loaded it is drawn glyph by glyph from per-font atlases of code points.
/// Neither path allocates once its caches hold the text.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private const float LineSpacing = ShapedTextMeasurer.LineSpacing;

    private readonly Log log;
    private readonly FontSlot? latin;
    private readonly FontSlot? devanagari;
    private readonly FontSlot? cjk;
    private readonly FontSlot? korean;
    private readonly Dictionary<string, FontSlot> ownFonts = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> builtInIndex = new();
    private readonly Dictionary<string, int> ownFaces = new(StringComparer.Ordinal);
    private readonly TextShaper? shaper;
    private readonly ShapedTextPainter? painter;
    private readonly ShapedTextMeasurer? measurer;
    private Raylib_cs.Font builtIn;

    public FontLibrary(Log log)
    {
        this.log = log;
        builtIn = Raylib.GetFontDefault();
        for (int i = 0; i < builtIn.GlyphCount; i++)
        {
            unsafe
            {
                builtInIndex.TryAdd(builtIn.Glyphs[i].Value, i);
            }
        }

        latin = Locate("Latin", "sans-serif:lang=ru", 'Я', Range(32, 126).Concat(Range(0xA0, 0xFF)).Concat(Range(0x400, 0x45F)));
        devanagari = Locate("Devanagari", "sans-serif:lang=hi", 0x915, Range(0x900, 0x97F));
        cjk = Locate("CJK", "sans-serif:lang=zh-cn", 0x4E2D, Range(0x3000, 0x303F));
        korean = Locate("Korean", "sans-serif:lang=ko", 0xAC00, Range(0x3131, 0x318E));
        shaper = TryCreateShaper();
        if (shaper is not null)
        {
            painter = new ShapedTextPainter(shaper, this);
            measurer = new ShapedTextMeasurer(shaper, OwnFace);
        }
    }

    /// <summary>False when the shaping library could not be loaded and text is drawn glyph by glyph.</summary>
    public bool Shaping => shaper is not null;

    public string? LatinFile => latin?.Path;

    public string? DevanagariFile => devanagari?.Path;

    public string? CjkFile => cjk?.Path;

    public string? KoreanFile => korean?.Path;

    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, float size)
    {
        if (measurer is not null)
        {
            return measurer.MeasureWidth(text, font, size);
        }

        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextShaper.CodepointAt(text, i, out int units);
            i += units;
            if (Resolve(cp, font, out var slot, out int index))
            {
                width += slot is null ? BuiltInAdvance(index, size) : slot.Advance(index, size);
            }
        }

        return width;
    }

    public float LineHeight(Font? font, float size) => size * LineSpacing;

    /// <summary>Draws one line with its top left at the position.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Font? font, float size, Vector2 position, Raylib_cs.Color tint)
    {
        if (painter is not null)
        {
            painter.Draw(text, OwnFace(font), size, position, tint);
            return;
        }

        float x = position.X;
        float y = GlyphBoxTop(position.Y, size);
        for (int i = 0; i < text.Length;)
        {
            int cp = TextShaper.CodepointAt(text, i, out int units);
            i += units;
            x = DrawGlyph(cp, font, size, x, y, tint);
        }
    }

    /// <summary>Glyphs of a font sit in a line box of the font size; that box is centred in our taller line.</summary>
    internal static float GlyphBoxTop(float lineTop, float size) => lineTop + size * (LineSpacing - 1f) * 0.5f;

    /// <summary>Draws a code point from the built-in font with the top of its box at y; returns the pen's next x.</summary>
    internal float DrawBuiltIn(int cp, float size, float x, float y, Raylib_cs.Color tint) => DrawGlyph(cp, null, size, x, y, tint);

    private unsafe float DrawGlyph(int cp, Font? font, float size, float x, float y, Raylib_cs.Color tint)
    {
        if (!Resolve(cp, font, out var slot, out int index))
        {
            return x;
        }

        var rl = slot is null ? builtIn : slot.Font;
        float scale = size / rl.BaseSize;
        var glyph = rl.Glyphs[index];
        var rec = rl.Recs[index];
        if (cp != ' ' && cp != '\t')
        {
            float pad = rl.GlyphPadding;
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dest = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
            Raylib.DrawTexturePro(rl.Texture, source, dest, Vector2.Zero, 0f, tint);
        }

        return x + (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
    }

    public void Dispose()
    {
        painter?.Dispose();
        shaper?.Dispose();
        latin?.Dispose();
        devanagari?.Dispose();
        cjk?.Dispose();
        korean?.Dispose();
        foreach (var slot in ownFonts.Values)
        {
            slot.Dispose();
        }
    }

    private TextShaper? TryCreateShaper()
    {
        TextShaper? created = null;
        try
        {
            created = new TextShaper(new ScriptFonts(latin?.Path, devanagari?.Path, cjk?.Path, korean?.Path), BuiltInAdvanceOf, log.Warning);
            ShapedTextPainter.Probe(created);
            return created;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            created?.Dispose();
            log.Warning($"Text shaping is not available ({Log.Escape(ex.Message)}); text is drawn glyph by glyph.");
            return null;
        }
    }

    private int OwnFace(Font? font)
    {
        if (shaper is null || font?.FilePath is not { } path)
        {
            return TextShaper.NoOwnFace;
        }

        if (!ownFaces.TryGetValue(path, out int face))
        {
            if (!File.Exists(path))
            {
                log.Warning($"Font file {Log.Escape(path)} for '{Log.Escape(font.Name)}' does not exist; using the default fonts.");
                face = TextShaper.NoOwnFace;
            }
            else
            {
                face = shaper.OwnFace(font.Name, path);
            }

            ownFaces.Add(path, face);
        }

        return face;
    }

    /// <summary>Advance of a built-in glyph per pixel of font size.</summary>
    private float BuiltInAdvanceOf(int cp) =>
        builtInIndex.TryGetValue(cp, out int index) || builtInIndex.TryGetValue('?', out index) ? BuiltInAdvance(index, 1f) : 0f;

    private static IEnumerable<int> Range(int first, int last)
    {
        for (int cp = first; cp <= last; cp++)
        {
            yield return cp;
        }
    }

    private FontSlot? Locate(string name, string pattern, int sample, IEnumerable<int> initial)
    {
        var path = FontLocator.Find(pattern, sample, out var coverage);
        if (path is null)
        {
            log.Warning($"No {name} font found through fontconfig; its text uses a fallback font.");
            return null;
        }

        return new FontSlot(name, path, coverage, initial, log.Warning);
    }

    private FontSlot? OwnSlot(Font? font)
    {
        if (font?.FilePath is not { } path)
        {
            return null;
        }

        if (!ownFonts.TryGetValue(path, out var slot))
        {
            if (!File.Exists(path))
            {
                log.Warning($"Font file {Log.Escape(path)} for '{Log.Escape(font.Name)}' does not exist; using the default fonts.");
                slot = new FontSlot(font.Name, null, FontCoverage.Everything, Array.Empty<int>(), log.Warning);
            }
            else
            {
                slot = new FontSlot(font.Name, path, FontLocator.Coverage(path), Range(32, 126), log.Warning);
            }

            ownFonts.Add(path, slot);
        }

        return slot;
    }

    /// <summary>The font and glyph that draw a code point; false when no font has it (it is skipped).</summary>
    private bool Resolve(int cp, Font? font, out FontSlot? slot, out int index)
    {
        var own = OwnSlot(font);
        if (own is not null && own.Has(cp))
        {
            slot = own;
            index = own.IndexOf(cp);
            return index >= 0;
        }

        var script = TextShaper.IsDevanagari(cp) ? devanagari : TextShaper.IsHangul(cp) ? korean ?? cjk : TextShaper.IsCjk(cp) ? cjk : latin;
        if (TryIn(script, cp, out slot, out index) || TryIn(latin, cp, out slot, out index) || TryIn(cjk, cp, out slot, out index) || TryIn(devanagari, cp, out slot, out index))
        {
            return true;
        }

        slot = null;
        if (builtInIndex.TryGetValue(cp, out index) || builtInIndex.TryGetValue('?', out index))
        {
            return true;
        }

        index = -1;
        return false;
    }

    private static bool TryIn(FontSlot? candidate, int cp, out FontSlot? slot, out int index)
    {
        slot = candidate;
        index = -1;
        if (candidate is null || !candidate.Has(cp))
        {
            return false;
        }

        index = candidate.IndexOf(cp);
        return index >= 0;
    }

    private unsafe float BuiltInAdvance(int index, float size)
    {
        var glyph = builtIn.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : builtIn.Recs[index].Width;
        // The built-in font's glyphs sit one pixel apart at its base size.
        return (advance + 1f) * size / builtIn.BaseSize;
    }
}
