using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// A header one spacing above the centre line and, under it, a circle that turns at 4 radians a second
/// of real time through its material's "_RotationAngle". The circle advances every late frame, shown or not.
/// </summary>
internal abstract class LoadingMessage : OverlayModule
{
    internal const string RotationProperty = "_RotationAngle";

    private const float FullTurn = 6.2831855f;
    private const float RadiansPerSecond = 4f;

    protected readonly RuntimeAssets runtimeAssets;
    protected readonly ITexture? loadingCircleTexture;
    protected readonly Material loadingCircleMaterial;
    protected string headerText = string.Empty;
    protected GuiStyle headerStyle = GuiStyle.CreateEmpty();
    private ScreenRect headerRect;
    private ScreenRect circleRect;
    private float circleRotation;

    protected LoadingMessage(RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.runtimeAssets = runtimeAssets;
        loadingCircleTexture = OverlayImages.Texture(runtime, runtimeAssets.LoadingCircleTexture);
        loadingCircleMaterial = OverlayImages.Material(runtime, runtimeAssets.LoadingCircleMaterial);
    }

    public override void Recalculate(ResponsiveValues responsiveValues)
    {
        var v = responsiveValues;
        float cy = v.screenCenterY;
        headerStyle.FontSize = v.headerFontSize;
        headerRect = new ScreenRect(0f, cy - v.defaultFontSize - v.baseSpacing, v.screenWidth, v.defaultFontSize);
        float c = v.scaleRatio * 100f;
        circleRect = new ScreenRect(v.screenCenterX - c * 0.5f, cy - c * 0.5f + v.defaultFontSize + v.baseSpacing, c, c);

        float r = circleRotation + Runtime.Clock.UnscaledDelta * RadiansPerSecond;
        if (r > FullTurn)
        {
            // The remainder is dropped: the circle restarts its turn at exactly 0.
            r = 0f;
        }
        else if (r < 0f)
        {
            r = FullTurn;
        }

        circleRotation = r;
        loadingCircleMaterial.SetFloat(RotationProperty, r);
    }

    public override void Draw()
    {
        if (Visible)
        {
            var gui = Runtime.Gui;
            gui.Box(headerRect, headerText, headerStyle);
            gui.DrawTexture(circleRect, loadingCircleTexture, loadingCircleMaterial);
        }
    }

    /// <summary>The shared header style with the language's font, and the header text under the key.</summary>
    protected void LocalizeHeader(string key, LanguageType languageType)
    {
        headerStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.HeaderStyle, headerStyle, languageType);
        headerText = LocalizedAssets.Text(runtimeAssets, key, languageType);
    }
}
