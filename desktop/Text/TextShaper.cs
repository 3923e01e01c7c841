using System.Globalization;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace MarketBrawl.Desktop;

/// <summary>
/// Shapes text into glyphs: the text is cut into runs of one font (Devanagari to its font, Chinese,
/// Japanese and Korean to theirs, the rest to the Latin and Cyrillic font, a font of the caller's
/// first), each run shaped as a whole so conjuncts, reph, matras, kerning and ligatures come out as
/// the font means them. Korean goes to a Hangul font when there is one. Shaped texts are cached by text and font, so a steady frame shapes nothing;
/// runs of ASCII digits are cut into single cached digits, so changing numbers add nothing to the cache.
/// </summary>
public sealed class TextShaper : IDisposable
{
    /// <summary>Face index of glyphs no font has: drawn from the built-in font by code point.</summary>
    public const byte BuiltIn = byte.MaxValue;

    /// <summary>Face index meaning "no font of the caller's".</summary>
    public const int NoOwnFace = -1;

    // More distinct texts than a screen ever shows; past it the cache starts again.
    private const int CacheLimit = 4096;

    private readonly List<ShapingFace> faces = new();
    private readonly Dictionary<string, int> facesByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ShapeCache> caches = new();
    private readonly Func<int, float>? builtInAdvance;
    private readonly Action<string> warn;
    private readonly HbBuffer buffer = new();
    private readonly List<ShapedGlyph> scratch = new();
    private readonly int latin;
    private readonly int devanagari;
    private readonly int cjk;
    private readonly int korean;

    /// <param name="builtInAdvance">Advance in line units of a code point drawn by the built-in font.</param>
    public TextShaper(ScriptFonts fonts, Func<int, float>? builtInAdvance, Action<string> warn)
    {
        this.builtInAdvance = builtInAdvance;
        this.warn = warn;
        latin = AddFace("Latin", fonts.Latin);
        devanagari = AddFace("Devanagari", fonts.Devanagari);
        cjk = AddFace("CJK", fonts.Cjk);
        korean = AddFace("Korean", fonts.Korean);
        Baseline = latin >= 0 ? faces[latin].Ascent : faces.Count > 0 ? faces[0].Ascent : 0.8f;
    }

    /// <summary>
    /// From the top of the glyph box to the baseline, in line units: the Latin font's, for every font,
    /// so a line mixing scripts keeps one baseline.
    /// </summary>
    public float Baseline { get; }

    public int FaceCount => faces.Count;

    public ShapingFace Face(int index) => faces[index];

    /// <summary>Adds a font file of the caller's (once per path); its index, or <see cref="NoOwnFace"/>.</summary>
    public int OwnFace(string name, string path) => AddFace(name, path);

    /// <summary>Width in line units of one line of text.</summary>
    public float Measure(ReadOnlySpan<char> text, int ownFace = NoOwnFace)
    {
        float width = 0f;
        for (int start = 0; start < text.Length;)
        {
            int length = SegmentLength(text, start);
            width += Shape(text.Slice(start, length), ownFace).Width;
            start += length;
        }

        return width;
    }

    /// <summary>
    /// Length of the piece of text starting at <paramref name="start"/> that is shaped as one: a single
    /// ASCII digit, or everything up to the next one.
    /// </summary>
    public static int SegmentLength(ReadOnlySpan<char> text, int start)
    {
        if (char.IsAsciiDigit(text[start]))
        {
            return 1;
        }

        int end = start + 1;
        while (end < text.Length && !char.IsAsciiDigit(text[end]))
        {
            end++;
        }

        return end - start;
    }

    /// <summary>The shaped glyphs of one piece of text (see <see cref="SegmentLength"/>), from the cache when it was shaped before.</summary>
    public ShapedText Shape(ReadOnlySpan<char> text, int ownFace = NoOwnFace)
    {
        if (!caches.TryGetValue(ownFace, out var cache))
        {
            cache = new ShapeCache();
            caches.Add(ownFace, cache);
        }

        if (cache.Lookup.TryGetValue(text, out var shaped))
        {
            return shaped;
        }

        if (cache.Texts.Count >= CacheLimit)
        {
            cache.Texts.Clear();
        }

        shaped = ShapeUncached(text, ownFace);
        cache.Texts.Add(text.ToString(), shaped);
        return shaped;
    }

    public void Dispose()
    {
        buffer.Dispose();
        foreach (var face in faces)
        {
            face.Dispose();
        }

        faces.Clear();
    }

    private int AddFace(string name, string? path)
    {
        if (path is null)
        {
            return NoOwnFace;
        }

        if (facesByPath.TryGetValue(path, out int index))
        {
            return index;
        }

        var face = faces.Count < BuiltIn ? ShapingFace.Open(name, path, warn) : null;
        index = face is null ? NoOwnFace : faces.Count;
        if (face is not null)
        {
            faces.Add(face);
        }

        facesByPath.Add(path, index);
        return index;
    }

    private ShapedText ShapeUncached(ReadOnlySpan<char> text, int ownFace)
    {
        scratch.Clear();
        int runStart = 0;
        int runFace = -2;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int units);
            int face = FaceFor(cp, ownFace, runFace);
            if (face != runFace && i > 0)
            {
                ShapeRun(text, runStart, i - runStart, runFace);
                runStart = i;
            }

            runFace = face;
            i += units;
        }

        if (text.Length > 0)
        {
            ShapeRun(text, runStart, text.Length - runStart, runFace);
        }

        return new ShapedText(scratch.ToArray());
    }

    private void ShapeRun(ReadOnlySpan<char> text, int start, int length, int faceIndex)
    {
        if (faceIndex < 0)
        {
            for (int i = start; i < start + length;)
            {
                int cp = CodepointAt(text, i, out int units);
                scratch.Add(new ShapedGlyph(BuiltIn, (uint)cp, builtInAdvance?.Invoke(cp) ?? 0.5f, 0f, 0f));
                i += units;
            }

            return;
        }

        var face = faces[faceIndex];
        buffer.ClearContents();
        // The whole text goes in as context, so a run is shaped knowing its neighbours.
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        face.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float scale = face.UnitScale;
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            scratch.Add(new ShapedGlyph((byte)faceIndex, infos[i].Codepoint, p.XAdvance * scale, p.XOffset * scale, p.YOffset * scale));
        }
    }

    /// <summary>
    /// The face a code point is drawn with: marks, joiners, spaces and punctuation stay in the run they
    /// follow when its font has them; otherwise the caller's font, then the script's, then any that has it.
    /// </summary>
    private int FaceFor(int cp, int ownFace, int runFace)
    {
        if (runFace >= 0 && FollowsRun(cp) && faces[runFace].Has(cp))
        {
            return runFace;
        }

        if (ownFace >= 0 && faces[ownFace].Has(cp))
        {
            return ownFace;
        }

        int script = IsDevanagari(cp) ? devanagari : IsHangul(cp) ? korean : IsCjk(cp) ? cjk : latin;
        if (Has(script, cp))
        {
            return script;
        }

        if (IsHangul(cp) && Has(cjk, cp))
        {
            return cjk;
        }

        if (Has(latin, cp))
        {
            return latin;
        }

        if (Has(cjk, cp))
        {
            return cjk;
        }

        if (Has(devanagari, cp))
        {
            return devanagari;
        }

        // Joiners and marks no font has vanish into the run instead of breaking it.
        return runFace >= 0 && FollowsRun(cp) ? runFace : -1;
    }

    private bool Has(int face, int cp) => face >= 0 && faces[face].Has(cp);

    private static bool FollowsRun(int cp)
    {
        if (cp is 0x200C or 0x200D or ' ' or '\u00A0')
        {
            return true;
        }

        if (cp > 0xFFFF)
        {
            return false;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory((char)cp);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.OtherPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.DecimalDigitNumber;
    }

    /// <summary>The code point at a position and how many UTF-16 units it takes; a lone surrogate reads as '?'.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> text, int i, out int units)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }

        units = 1;
        return char.IsSurrogate(c) ? '?' : c;
    }

    internal static bool IsDevanagari(int cp) => cp is >= 0x900 and <= 0x97F or >= 0xA8E0 and <= 0xA8FF or >= 0x1CD0 and <= 0x1CFF;

    internal static bool IsHangul(int cp) => cp is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xD7B0 and <= 0xD7FF;

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x1100 and <= 0x11FF or >= 0x20000;

    private sealed class ShapeCache
    {
        public ShapeCache()
        {
            Lookup = Texts.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public Dictionary<string, ShapedText> Texts { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, ShapedText>.AlternateLookup<ReadOnlySpan<char>> Lookup { get; }
    }
}
