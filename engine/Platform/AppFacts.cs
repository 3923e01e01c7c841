/*
 * Supplies platform, language, clock and path values through settable properties whose defaults
 * suit a headless run, and opens web addresses. The clocks are delegates, so a test can replace
 * them and Now or MonotonicNow follows at the next read. OpenUrl checks an address before handing
 * it to UrlOpener and reports refusals and expected failures through the log and a false result.
 */
namespace MarketBrawl.Engine;

/// <summary>Facts about the application and its device; every one can be set by the host or a test.</summary>
public sealed class AppFacts
{
    private readonly Log log;

    internal AppFacts(Log log) => this.log = log;

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;

    /// <summary>Whether the game runs as inside the editor; false in a normal run.</summary>
    public bool IsEditor { get; set; }

    public bool IsMobile { get; set; }

    public string DeviceModel { get; set; } = "Unknown";

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>
    /// Called again at each read of Now, so two reads in one piece of work can differ.
    /// </summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>Time elapsed on a clock that only runs forwards, whatever happens to the device's date and time.</summary>
    public Func<TimeSpan> MonotonicClock { get; set; } = static () => System.Diagnostics.Stopwatch.GetElapsedTime(StartTimestamp);

    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public IUrlOpener UrlOpener { get; set; } = new ProcessUrlOpener();

    public DateTime Now => LocalNow();

    public TimeSpan MonotonicNow => MonotonicClock();

    /// <summary>
    /// Taken once when the type's static state is initialised, so instances share one starting
    /// point. The default monotonic clock counts from here, which makes differences between
    /// readings meaningful but not a reading as a time of day.
    /// </summary>
    private static long StartTimestamp { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused with a warning.</summary>
    public bool OpenUrl(string? address)
    {
        if (address is null || !Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open '{Log.Escape(address)}': only http and https addresses are opened.");
            return false;
        }

        // Failures expected when starting a browser become a warning and false; other exception
        // types still reach the caller.
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open '{Log.Escape(uri.AbsoluteUri)}': {Log.Escape(ex.Message)}");
            return false;
        }
    }

    /// <summary>Maps a culture name such as "de-DE" to the system language.</summary>
    public static SystemLanguage LanguageFromCulture(string cultureName)
    {
        // Only the first two letters choose the language, so "de-DE" and "DE" both give "de". The
        // invariant lowering matters: under Turkish rules "IT" would get a dotless i and miss its
        // case. A name shorter than two letters ends up as Unknown.
        string two = cultureName.Length >= 2 ? cultureName[..2].ToLowerInvariant() : string.Empty;
        // Chinese also needs the rest of the name: "zh-TW" and "zh-Hant" give the traditional
        // script, while plain "zh" gives the simplified one. Several codes may share one value, as
        // "nb", "nn" and "no" do.
        return two switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => cultureName.Contains("TW", StringComparison.OrdinalIgnoreCase) || cultureName.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
