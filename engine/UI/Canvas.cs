namespace MarketBrawl.Engine;

/// <summary>
/// Root of a screen-space interface. Its child objects with <see cref="UiRect"/>s are laid out in
/// reference units and scaled to the screen: the scale blends the width ratio and the height ratio
/// (geometrically) by <see cref="MatchWidthOrHeight"/>, 0 following the width, 1 the height.
/// Canvases draw in ascending <see cref="SortOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    private float referenceWidth = 1920f;
    private float referenceHeight = 1080f;
    private float match = 0.5f;

    public float ReferenceWidth
    {
        get => referenceWidth;
        set => referenceWidth = value > 0f ? value : referenceWidth;
    }

    public float ReferenceHeight
    {
        get => referenceHeight;
        set => referenceHeight = value > 0f ? value : referenceHeight;
    }

    public float MatchWidthOrHeight
    {
        get => match;
        set => match = MathX.Clamp01(value);
    }

    public int SortOrder { get; set; }

    /// <summary>Whether keyboard and gamepad focus may rest on its elements; a play HUD whose keys steer the game turns it off.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Screen pixels per reference unit at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Runtime.ScreenWidth / referenceWidth;
            float h = Runtime.ScreenHeight / referenceHeight;
            if (w <= 0f || h <= 0f)
            {
                return 0f;
            }

            return MathF.Exp(MathF.Log(w) * (1f - match) + MathF.Log(h) * match);
        }
    }

    internal int EnableOrder { get; set; }

    protected internal override void OnEnabled() => Runtime.Ui.RegisterCanvas(this);

    protected internal override void OnDisabled() => Runtime.Ui.UnregisterCanvas(this);
}
