namespace MarketBrawl.Engine;

/// <summary>One 2D drawing command in screen pixels. Fields that a kind does not use are left default.</summary>
public struct ScreenDrawCommand
{
    public ScreenDrawKind Kind;

    public ScreenRect Rect;

    public Color Color;

    public ITexture? Texture;

    /// <summary>For textures drawn through a material: its named float properties, read at draw time.</summary>
    public IMaterialProperties? Material;

    public string? Text;

    public Font? Font;

    public float FontSize;

    public TextAlignment Alignment;

    public bool WordWrap;
}
