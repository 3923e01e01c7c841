using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// One element of the overlay. Each late frame the overlay recomputes every module's layout, visible or
/// not; each GUI pass it draws the modules of its draw stack, and a module that is not visible draws
/// nothing. Texts, styles and fonts arrive with the language.
/// </summary>
internal abstract class OverlayModule
{
    protected OverlayModule(Runtime runtime)
    {
        Runtime = runtime;
    }

    /// <summary>False at creation; only overlay code shows or hides a module.</summary>
    public bool Visible { get; internal set; }

    /// <summary>The engine the module draws through.</summary>
    protected Runtime Runtime { get; }

    public abstract void Localize(LanguageType languageType);

    public abstract void Recalculate(ResponsiveValues responsiveValues);

    public abstract void Draw();
}
