using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// One immediate-GUI text style of the overlay. Stands in for the engine's GUI style until its immediate
/// GUI lands; the overlay changes the font in place when the language changes.
/// </summary>
internal sealed class OverlayStyle
{
    public Font? font;
    public int fontSize;
    public string alignment = "MiddleCenter";
    public bool wordWrap;
    public int paddingLeft;
    public int paddingRight;
    public int paddingTop;
    public int paddingBottom;
    public string textColor = "#FFFFFFFF";
    public string backgroundColor = "#00000000";
}
