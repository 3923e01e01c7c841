namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// The overlay's layout measures for one screen size, scaled from a 1080 × 1920 portrait reference by
/// whichever side is relatively shorter. Every product is single precision, as the layout expects.
/// </summary>
internal readonly struct ResponsiveValues
{
    public const float referenceWidth = 1080f;
    public const float referenceHeight = 1920f;

    public readonly float screenWidth;
    public readonly float screenHeight;
    public readonly float screenCenterX;
    public readonly float screenCenterY;
    public readonly float scaleRatio;
    public readonly int defaultPadding;

    /// <summary>No top padding: texts sit against the top edge of their box's inner area.</summary>
    public readonly PaddingOffsets defaultPaddingRect;

    public readonly int defaultFontSize;
    public readonly int headerFontSize;
    public readonly float baseWidth;
    public readonly float halfBaseWidth;
    public readonly float baseHeight;
    public readonly float baseLeft;
    public readonly float baseSpacing;

    public ResponsiveValues(float screenWidth, float screenHeight)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        screenCenterX = screenWidth * 0.5f;
        screenCenterY = screenHeight * 0.5f;
        scaleRatio = MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
        defaultPadding = (int)(scaleRatio * 25f);
        defaultPaddingRect = new PaddingOffsets(defaultPadding, defaultPadding, 0, defaultPadding);
        defaultFontSize = (int)MathF.Ceiling(scaleRatio * 55f);
        headerFontSize = (int)MathF.Ceiling(scaleRatio * 75f);
        baseWidth = scaleRatio * 800f;
        halfBaseWidth = baseWidth * 0.5f;
        baseHeight = scaleRatio * 200f;
        baseLeft = screenCenterX - halfBaseWidth;
        baseSpacing = scaleRatio * 50f;
    }
}
