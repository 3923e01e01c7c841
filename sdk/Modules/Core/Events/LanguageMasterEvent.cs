using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The current language, announced by the language service.</summary>
internal readonly struct LanguageMasterEvent
{
    public readonly LanguageType languageType;

    public LanguageMasterEvent(LanguageType languageType)
    {
        this.languageType = languageType;
    }
}
