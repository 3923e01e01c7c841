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

    /// <summary>A text command's characters: a string's, or a label's composed in place.</summary>
    public ReadOnlyMemory<char> Characters;

    /// <summary>The text as a string; made only for text composed in place (a string's own is handed back).</summary>
    public readonly string? Text => Kind == ScreenDrawKind.Text ? Characters.ToString() : null;

    public Font? Font;

    public float FontSize;

    public TextAlignment Alignment;

    public bool WordWrap;
}
