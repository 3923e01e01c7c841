using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>Text metrics from shaped advances, so layout breaks lines where the drawn glyphs end.</summary>
public sealed class ShapedTextMeasurer : ITextMeasurer
{
    /// <summary>Distance between line tops per pixel of font size.</summary>
    public const float LineSpacing = 1.25f;

    private readonly TextShaper shaper;
    private readonly Func<Font?, int> ownFace;

    /// <param name="ownFace">The shaper's face index of a font with a file of its own, or <see cref="TextShaper.NoOwnFace"/>.</param>
    public ShapedTextMeasurer(TextShaper shaper, Func<Font?, int> ownFace)
    {
        this.shaper = shaper;
        this.ownFace = ownFace;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, float size) => shaper.Measure(text, ownFace(font)) * size;

    public float LineHeight(Font? font, float size) => size * LineSpacing;
}
