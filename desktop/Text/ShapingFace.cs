using HarfBuzzSharp;
using HbFont = HarfBuzzSharp.Font;

namespace MarketBrawl.Desktop;

/// <summary>
/// One font file opened for shaping. Its metrics are normalised so that the ascent plus the descent
/// is one line unit, which is how the atlas fonts were sized before shaping came in.
/// </summary>
public sealed class ShapingFace : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private readonly HbFont font;

    private ShapingFace(string name, string path, Blob blob, Face face, HbFont font, float ascender, float descender)
    {
        Name = name;
        Path = path;
        this.blob = blob;
        this.face = face;
        this.font = font;
        float height = ascender - descender;
        UnitScale = height > 0f ? 1f / height : 1f / Math.Max(1, face.UnitsPerEm);
        Ascent = ascender * UnitScale;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Line units per font unit.</summary>
    public float UnitScale { get; }

    /// <summary>From the top of the glyph box to the baseline, in line units.</summary>
    public float Ascent { get; }

    internal HbFont Font => font;

    internal IntPtr NativeFont => font.Handle;

    /// <summary>Opens a font file; null with a warning when it can't be read.</summary>
    public static ShapingFace? Open(string name, string path, Action<string> warn)
    {
        Blob? blob = null;
        Face? face = null;
        try
        {
            blob = Blob.FromFile(path);
            face = new Face(blob, 0);
            if (face.GlyphCount == 0)
            {
                throw new InvalidDataException("the file holds no glyphs");
            }

            var font = new HbFont(face);
            font.SetFunctionsOpenType();
            font.TryGetHorizontalFontExtents(out var extents);
            return new ShapingFace(name, path, blob, face, font, extents.Ascender, extents.Descender);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            face?.Dispose();
            blob?.Dispose();
            warn($"Font '{name}' could not be opened for shaping from {MarketBrawl.Engine.Log.Escape(path)} ({MarketBrawl.Engine.Log.Escape(ex.Message)}).");
            return null;
        }
    }

    /// <summary>True when the font has a glyph of its own for the code point.</summary>
    public bool Has(int codepoint) => font.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    /// <summary>The glyph's ink box in font units (y up; the height is negative downwards).</summary>
    public bool TryGetExtents(uint glyph, out GlyphExtents extents) => font.TryGetGlyphExtents(glyph, out extents);

    public string GlyphName(uint glyph) => font.TryGetGlyphName(glyph, out var name) ? name : glyph.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
