using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>What a module's localization reads from the runtime assets: a shared style, the language's font and a text by key.</summary>
internal static class LocalizedAssets
{
    /// <summary>The stored style itself, so its font and sizes are set on the shared object; the current one when the assets lack it.</summary>
    public static GuiStyle Style(ElementStyle? elementStyle, GuiStyle current) => elementStyle is null ? current : elementStyle;

    public static Font? Font(RuntimeAssets runtimeAssets, LanguageType languageType) => runtimeAssets.Localization?.Fonts[languageType];

    public static string Text(RuntimeAssets runtimeAssets, string key, LanguageType languageType) =>
        runtimeAssets.Localization is { } localization ? localization.Table[key, languageType] : string.Empty;

    /// <summary>The style with the language's font set on it.</summary>
    public static GuiStyle StyleWithFont(RuntimeAssets runtimeAssets, ElementStyle? elementStyle, GuiStyle current, LanguageType languageType)
    {
        var style = Style(elementStyle, current);
        style.Font = Font(runtimeAssets, languageType);
        return style;
    }
}
