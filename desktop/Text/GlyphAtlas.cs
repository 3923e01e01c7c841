/*
 * Get answers from a dictionary, or has the glyph's outline drawn into the rasterizer, turns the
 * coverage into white pixels with alpha, finds room on the current shelf and uploads them there.
 * Shelves fill left to right and top to bottom, and the texture is created when the first glyph
 * with ink needs room. Get can replace the texture, so a caller reads Texture after Get and
 * doesn't keep rectangles from earlier calls.
 */
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// The glyphs of one shaping face drawn so far, rasterised by glyph id at a reference size into one
/// texture and scaled when drawn. A glyph is rasterised the first time it is drawn; a full texture
/// grows once, then starts again.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Line height in pixels the glyphs are rasterised at.</summary>
    public const int ReferenceSize = 48;

    private const int FirstSize = 1024;
    private const int LargestSize = 2048;
    private const int Gap = 1;

    private readonly ShapingFace face;
    private readonly GlyphRasterizer rasterizer;
    private readonly Dictionary<uint, AtlasGlyph> glyphs = new();
    private byte[] coverage = new byte[64 * 64];
    private Color[] pixels = new Color[64 * 64];
    private Texture2D texture;
    /// <summary>
    /// Side of the square texture in pixels; 0 means there is no texture to draw from or unload.
    /// </summary>
    private int size;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public GlyphAtlas(ShapingFace face, GlyphRasterizer rasterizer)
    {
        this.face = face;
        this.rasterizer = rasterizer;
    }

    public Texture2D Texture => texture;

    public AtlasGlyph Get(uint glyph)
    {
        if (!glyphs.TryGetValue(glyph, out var entry))
        {
            entry = Rasterise(glyph);
            glyphs[glyph] = entry;
        }

        return entry;
    }

    public void Dispose()
    {
        if (size > 0)
        {
            Raylib.UnloadTexture(texture);
            size = 0;
        }
    }

    private AtlasGlyph Rasterise(uint glyph)
    {
        // Glyphs without ink, such as a space, are cached as Empty and take no room in the
        // texture.
        if (!face.TryGetExtents(glyph, out var extents) || extents.Width == 0 || extents.Height == 0)
        {
            return AtlasGlyph.Empty;
        }

        float pixelsPerUnit = ReferenceSize * face.UnitScale;
        // The box is rounded outwards with one pixel of margin. At 0.04 pixels per unit, an
        // XBearing of 60 and a Width of 500 span 2.4 to 22.4, so left is 1, right is 24 and width
        // is 23.
        int left = (int)MathF.Floor(extents.XBearing * pixelsPerUnit) - 1;
        int right = (int)MathF.Ceiling((extents.XBearing + extents.Width) * pixelsPerUnit) + 1;
        int top = (int)MathF.Floor(-extents.YBearing * pixelsPerUnit) - 1;
        int bottom = (int)MathF.Ceiling(-(extents.YBearing + extents.Height) * pixelsPerUnit) + 1;
        // Half of LargestSize equals FirstSize, so a clamped box fits even the smallest texture
        // once it is empty.
        int width = Math.Clamp(right - left, 1, LargestSize / 2);
        int height = Math.Clamp(bottom - top, 1, LargestSize / 2);

        rasterizer.Begin(width, height);
        GlyphOutline.Draw(face.NativeFont, glyph, rasterizer, pixelsPerUnit, -left, -top);
        int count = width * height;
        if (coverage.Length < count)
        {
            coverage = new byte[count];
            pixels = new Color[count];
        }

        rasterizer.Resolve(coverage);
        for (int i = 0; i < count; i++)
        {
            pixels[i] = new Color((byte)255, (byte)255, (byte)255, coverage[i]);
        }

        var place = Place(width, height);
        fixed (Color* data = pixels)
        {
            Raylib.UpdateTextureRec(texture, place, data);
        }

        return new AtlasGlyph(place, left, top);
    }

    private Rectangle Place(int width, int height)
    {
        if (size == 0)
        {
            Create(FirstSize);
        }

        if (shelfX + width > size)
        {
            shelfX = 0;
            shelfY += shelfHeight + Gap;
            shelfHeight = 0;
        }

        if (shelfY + height > size)
        {
            // Glyphs queued this frame still point at the old texture: draw them before it changes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(texture);
            Create(Math.Min(size * 2, LargestSize));
            // The stored rectangles belong to the unloaded texture; Get adds the new glyph's entry
            // after this.
            glyphs.Clear();
        }

        var place = new Rectangle(shelfX, shelfY, width, height);
        shelfX += width + Gap;
        shelfHeight = Math.Max(shelfHeight, height);
        return place;
    }

    private void Create(int newSize)
    {
        // Transparent white, not transparent black, keeps bilinear filtering from darkening the
        // glyph edges.
        var image = Raylib.GenImageColor(newSize, newSize, new Color((byte)255, (byte)255, (byte)255, (byte)0));
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        size = newSize;
        shelfX = 0;
        shelfY = 0;
        shelfHeight = 0;
    }
}
