namespace MarketBrawl.Engine;

/// <summary>A filled rectangle, or a texture tinted by the colour; alpha 0 draws nothing but still catches pointers.</summary>
public sealed class UiImage : UiWidget
{
    public Color Color { get; set; } = Color.White;

    public ITexture? Texture { get; set; }

    public IMaterialProperties? Material { get; set; }

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathX.Clamp01(value));
    }

    protected internal override void Draw(ScreenDrawList list)
    {
        if (Texture is { } texture)
        {
            if (Color.A > 0f)
            {
                list.DrawTexture(ScreenRect, texture, Color, Material);
            }
        }
        else
        {
            list.FillRect(ScreenRect, Color);
        }
    }
}
