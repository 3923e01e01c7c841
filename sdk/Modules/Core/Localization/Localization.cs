using harrowfen.VantorelGames.CoreInterfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The overlay's texts and the fonts chosen by language.</summary>
internal sealed class Localization : DataAsset
{
    public LocalizationFonts Fonts = new();
    public LocalizationTable Table = new();

    /// <summary>Lets the table report missing texts as SDK log lines.</summary>
    internal void Initialize(IEventAggregator eventAggregator) => Table.Initialize(eventAggregator);
}
