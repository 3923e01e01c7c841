using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The base font and the fonts for the scripts it lacks, chosen by language.</summary>
internal sealed class LocalizationFonts
{
    public Font? baseFont;
    public Font? japaneseFont;
    public Font? chineseFont;
    public Font? koreanFont;

    /// <summary>The font as stored: an empty slot gives no font, never the base one.</summary>
    public Font? this[LanguageType languageType] => languageType switch
    {
        LanguageType.Japanese => japaneseFont,
        LanguageType.Chinese => chineseFont,
        LanguageType.Korean => koreanFont,
        _ => baseFont,
    };
}
