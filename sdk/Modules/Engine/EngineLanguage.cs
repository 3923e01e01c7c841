/*
 * Connects the engine's SystemLanguage to the SDK's LanguageType by filling in three overrides of
 * LanguageWrapper: one reads the device language, the other two translate between the enums in
 * each direction. The two maps name the same fourteen languages, and each sends everything else to
 * English. A language added to one map therefore has to be added to the other, or it turns into
 * English on the way back.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>The language service over the engine's system language.</summary>
internal sealed class EngineLanguage : LanguageWrapper<SystemLanguage>
{
    private readonly Runtime runtime;

    /// <summary><paramref name="runtime"/> gives the device's language and tells whether the editor runs.</summary>
    public EngineLanguage(IEventAggregator eventAggregator, IPrefs prefs, IPlatform platform, RuntimeSettings runtimeSettings, Runtime runtime)
        : base(eventAggregator, prefs, platform, runtimeSettings, runtime)
    {
        // The base constructor has already finished when this runs, so ResolveLanguageExtern can
        // only work after this point, not from within base construction.
        this.runtime = runtime;
    }

    /// <summary>
    /// Asks the engine on each call and keeps no copy here.
    /// </summary>
    protected override SystemLanguage ResolveLanguageExtern() => runtime.App.SystemLanguage;

    // Only the plain Chinese system language is Chinese; its simplified and traditional forms are English.
    protected override LanguageType ToLanguageType(SystemLanguage platformLanguage) => platformLanguage switch
    {
        SystemLanguage.Chinese => LanguageType.Chinese,
        SystemLanguage.French => LanguageType.French,
        SystemLanguage.German => LanguageType.German,
        SystemLanguage.Indonesian => LanguageType.Indonesian,
        SystemLanguage.Italian => LanguageType.Italian,
        SystemLanguage.Japanese => LanguageType.Japanese,
        SystemLanguage.Korean => LanguageType.Korean,
        SystemLanguage.Polish => LanguageType.Polish,
        SystemLanguage.Portuguese => LanguageType.Portuguese,
        SystemLanguage.Russian => LanguageType.Russian,
        SystemLanguage.Spanish => LanguageType.Spanish,
        SystemLanguage.Turkish => LanguageType.Turkish,
        SystemLanguage.Ukrainian => LanguageType.Ukrainian,
        SystemLanguage.Hindi => LanguageType.Hindi,
        _ => LanguageType.English,
    };

    /// <summary>
    /// Reverses ToLanguageType for the fourteen listed languages, but a round trip is not lossless
    /// for others: a device set to simplified Chinese becomes LanguageType.English there and
    /// SystemLanguage.English here.
    /// </summary>
    protected override SystemLanguage ToPlatformLanguage(LanguageType languageType) => languageType switch
    {
        LanguageType.Russian => SystemLanguage.Russian,
        LanguageType.Japanese => SystemLanguage.Japanese,
        LanguageType.Chinese => SystemLanguage.Chinese,
        LanguageType.Turkish => SystemLanguage.Turkish,
        LanguageType.Hindi => SystemLanguage.Hindi,
        LanguageType.Korean => SystemLanguage.Korean,
        LanguageType.Portuguese => SystemLanguage.Portuguese,
        LanguageType.Indonesian => SystemLanguage.Indonesian,
        LanguageType.German => SystemLanguage.German,
        LanguageType.Spanish => SystemLanguage.Spanish,
        LanguageType.Italian => SystemLanguage.Italian,
        LanguageType.Ukrainian => SystemLanguage.Ukrainian,
        LanguageType.Polish => SystemLanguage.Polish,
        LanguageType.French => SystemLanguage.French,
        _ => SystemLanguage.English,
    };
}
