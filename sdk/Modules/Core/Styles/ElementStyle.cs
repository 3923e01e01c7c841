using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>A named text style of the runtime assets.</summary>
internal sealed class ElementStyle : DataAsset
{
    public GuiStyle style = new();

    /// <summary>The stored style itself, not a copy: the overlay sets its font when it localizes.</summary>
    public static implicit operator GuiStyle(ElementStyle elementStyle) => elementStyle.style;
}
