using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// One font file with an atlas of the code points used so far. A code point seen for the first time
/// marks the atlas for a rebuild, which happens before the next measurement or draw that needs it.
/// </summary>
internal sealed unsafe class FontSlot : IDisposable
{
    public const int AtlasSize = 48;

    private readonly HashSet<int> wanted = new();
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly Action<string> warn;
    private readonly FontCoverage coverage;
    private Raylib_cs.Font font;
    private bool loaded;
    private bool dirty;
    private bool failed;

    public FontSlot(string name, string? path, FontCoverage coverage, IEnumerable<int> initial, Action<string> warn)
    {
        Name = name;
        Path = path;
        this.coverage = coverage;
        this.warn = warn;
        foreach (int cp in initial)
        {
            if (coverage.Contains(cp))
            {
                wanted.Add(cp);
            }
        }

        dirty = true;
    }

    public string Name { get; }

    public string? Path { get; }

    /// <summary>False when the file is missing or unreadable; the caller falls back to another font.</summary>
    public bool Usable => Path is not null && !failed;

    public Raylib_cs.Font Font
    {
        get
        {
            EnsureBuilt();
            return font;
        }
    }

    /// <summary>Asks for a code point; true when the atlas has it after any rebuild.</summary>
    public bool Has(int codepoint)
    {
        if (!Usable || !coverage.Contains(codepoint))
        {
            return false;
        }

        if (!wanted.Contains(codepoint))
        {
            wanted.Add(codepoint);
            dirty = true;
        }

        EnsureBuilt();
        return glyphIndex.ContainsKey(codepoint);
    }

    /// <summary>Index of the glyph in the atlas, or -1.</summary>
    public int IndexOf(int codepoint) => glyphIndex.TryGetValue(codepoint, out int index) ? index : -1;

    public float Advance(int index, float size)
    {
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * size / font.BaseSize;
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadFont(font);
            loaded = false;
        }
    }

    private void EnsureBuilt()
    {
        if (!dirty || !Usable || wanted.Count == 0)
        {
            return;
        }

        dirty = false;
        var codepoints = new int[wanted.Count];
        wanted.CopyTo(codepoints);
        Array.Sort(codepoints);
        var next = Raylib.LoadFontEx(Path!, AtlasSize, codepoints, codepoints.Length);
        if (next.GlyphCount <= 0 || next.Texture.Id == 0 || next.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            failed = true;
            warn($"Font '{Name}' could not be loaded from {Path}; using a fallback.");
            return;
        }

        if (loaded)
        {
            // Glyphs queued this frame still point at the old atlas: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(font);
        }

        font = next;
        loaded = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        }
    }
}
