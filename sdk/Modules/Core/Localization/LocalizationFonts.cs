using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The base font and the fonts for the scripts it lacks, chosen by language.</summary>
internal sealed class LocalizationFonts
{
    public OverlayFont? baseFont;
    public OverlayFont? japaneseFont;
    public OverlayFont? chineseFont;
    public OverlayFont? koreanFont;

    /// <summary>The font as stored: an empty slot gives no font, never the base one.</summary>
    public OverlayFont? this[LanguageType languageType] => languageType switch
    {
        LanguageType.Japanese => japaneseFont,
        LanguageType.Chinese => chineseFont,
        LanguageType.Korean => koreanFont,
        _ => baseFont,
    };
}
