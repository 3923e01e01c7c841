using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;
using Font = MarketBrawl.Engine.Font;

namespace MarketBrawl.Desktop;

/// <summary>
/// Text on the desktop: one font for Latin and Cyrillic, one for Devanagari and one for Chinese,
/// Japanese and Korean, found through fontconfig, each with an atlas of the code points in use; an
/// engine font with a file of its own is tried first; Raylib's built-in font is the last fallback.
/// Measuring and drawing walk the glyphs directly, so neither allocates once the atlases hold the text.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private const float LineSpacing = 1.25f;
    private const char VowelSignI = '\u093F';
    private const char Nukta = '\u093C';

    private readonly Log log;
    private readonly FontSlot? latin;
    private readonly FontSlot? devanagari;
    private readonly FontSlot? cjk;
    private readonly Dictionary<string, FontSlot> ownFonts = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> builtInIndex = new();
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
    }

    public string? LatinFile => latin?.Path;

    public string? DevanagariFile => devanagari?.Path;

    public string? CjkFile => cjk?.Path;

    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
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
        float x = position.X;
        // Glyphs of a font sit in a line box of the atlas size; centre that box in our taller line.
        float y = position.Y + size * (LineSpacing - 1f) * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            // Without a shaping engine, at least the vowel sign i goes before its consonant (and nukta), where it is read.
            if (IsDevanagariConsonant(text[i]))
            {
                int sign = i + 1 < text.Length && text[i + 1] == Nukta ? i + 2 : i + 1;
                if (sign < text.Length && text[sign] == VowelSignI)
                {
                    x = DrawGlyph(VowelSignI, font, size, x, y, tint);
                    for (int k = i; k < sign; k++)
                    {
                        x = DrawGlyph(text[k], font, size, x, y, tint);
                    }

                    i = sign;
                    continue;
                }
            }

            int cp = CodepointAt(text, ref i);
            x = DrawGlyph(cp, font, size, x, y, tint);
        }
    }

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
        latin?.Dispose();
        devanagari?.Dispose();
        cjk?.Dispose();
        foreach (var slot in ownFonts.Values)
        {
            slot.Dispose();
        }
    }

    private static IEnumerable<int> Range(int first, int last)
    {
        for (int cp = first; cp <= last; cp++)
        {
            yield return cp;
        }
    }

    private static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[++i]);
        }

        return char.IsSurrogate(c) ? '?' : c;
    }

    private static bool IsDevanagariConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F';

    private static bool IsDevanagari(int cp) => cp is >= 0x900 and <= 0x97F or >= 0xA8E0 and <= 0xA8FF;

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x1100 and <= 0x11FF or >= 0x20000;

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
                log.Warning($"Font file {path} for '{Log.Escape(font.Name)}' does not exist; using the default fonts.");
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

        var script = IsDevanagari(cp) ? devanagari : IsCjk(cp) ? cjk : latin;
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
