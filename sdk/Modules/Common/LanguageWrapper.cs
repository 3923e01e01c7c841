using System.Globalization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// The current language: the editor's setting inside the editor, else the language stored in the SDK
/// preferences, else the device's. A platform variant supplies its own language enumeration and the
/// two conversions; the stored value is the platform's own language number.
/// </summary>
internal abstract class LanguageWrapper<TLanguage> : ILanguage, ISubscriber<RootMasterEvent>
    where TLanguage : struct, Enum
{
    protected readonly string languageKey;
    protected readonly IEventAggregator eventAggregator;
    protected readonly IPrefs prefs;
    protected readonly RuntimeSettings runtimeSettings;
    private readonly Runtime runtime;

    /// <summary><paramref name="runtime"/> tells whether the editor runs.</summary>
    protected LanguageWrapper(IEventAggregator eventAggregator, IPrefs prefs, IPlatform platform, RuntimeSettings runtimeSettings, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.prefs = prefs;
        this.runtimeSettings = runtimeSettings;
        this.runtime = runtime;
        languageKey = string.Format(CultureInfo.InvariantCulture, "{0}-language-current", platform.Current);
        eventAggregator.Subscribe<RootMasterEvent>(this);
    }

    ~LanguageWrapper()
    {
        eventAggregator.Unsubscribe<RootMasterEvent>(this);
    }

    /// <summary>Answers the start-up broadcast, on which the overlay loads its texts, with the current language.</summary>
    public virtual void OnEvent(RootMasterEvent eventToHandle)
    {
        if (eventToHandle.eventSource == EventSource.Constructor && eventToHandle.eventType == EventType.Success)
        {
            eventAggregator.Publish(new LanguageMasterEvent(Current));
        }
    }

    public virtual LanguageType Current
    {
        get
        {
            if (runtime.App.IsEditor)
            {
                return runtimeSettings.LanguageType;
            }

            if (prefs.HasKey(languageKey))
            {
                return ToLanguageType(prefs.GetObject(languageKey, default(TLanguage)));
            }

            return ToLanguageType(ResolveLanguageByPlatform());
        }

        set
        {
            eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "Language set to " + value.ToString() + "."));
            if (runtime.App.IsEditor)
            {
                runtimeSettings.LanguageType = value;
            }

            prefs.SetObject(languageKey, ToPlatformLanguage(value), important: true);
            eventAggregator.Publish(new LanguageMasterEvent(value));
        }
    }

    /// <summary>The device's language in the platform's own terms.</summary>
    protected abstract TLanguage ResolveLanguageExtern();

    protected abstract LanguageType ToLanguageType(TLanguage platformLanguage);

    protected abstract TLanguage ToPlatformLanguage(LanguageType languageType);

    private TLanguage ResolveLanguageByPlatform() => ResolveLanguageExtern();
}
