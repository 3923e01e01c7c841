/*
 * Holds one platform's choice of service providers as plain data, filled when the asset is
 * deserialized and read afterwards through IPlatformMapping. The private setters leave outside
 * code three ways to change a loaded mapping: the Override methods for ads, payments and events
 * reporting. They write to the instance itself, so whoever already holds the mapping sees the new
 * provider.
 */
using System.Text.Json.Serialization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Which module provides each SDK service on one platform. Read-only to the SDK, except the three
/// overrides the start-up applies to the loaded copy.
/// </summary>
internal sealed class PlatformMapping : DataAsset, IPlatformMapping
{
    /// <summary>
    /// System.Text.Json passes over a non-public setter unless the property carries JsonInclude.
    /// Without the attribute the value would stay at its type's default with no error, and the same
    /// goes for the properties below.
    /// </summary>
    [JsonInclude]
    public PlatformType PlatformType { get; private set; }

    [JsonInclude]
    public AdsProvider AdsProvider { get; private set; }

    [JsonInclude]
    public AudioProvider AudioProvider { get; private set; }

    [JsonInclude]
    public FlagsProvider FlagsProvider { get; private set; }

    [JsonInclude]
    public LanguageProvider LanguageProvider { get; private set; }

    [JsonInclude]
    public PaymentsProvider PaymentsProvider { get; private set; }

    [JsonInclude]
    public PlatformProvider PlatformProvider { get; private set; }

    [JsonInclude]
    public PlayerProvider PlayerProvider { get; private set; }

    [JsonInclude]
    public PrefsProvider PrefsProvider { get; private set; }

    [JsonInclude]
    public SocialsProvider SocialsProvider { get; private set; }

    [JsonInclude]
    public GameReadyProvider GameReadyProvider { get; private set; }

    [JsonInclude]
    public EventsReporterProvider EventsReporterProvider { get; private set; }

    [JsonInclude]
    public GameplayReporterProvider GameplayReporterProvider { get; private set; }

    [JsonInclude]
    public DeviceInfoProvider DeviceInfoProvider { get; private set; }

    [JsonInclude]
    public DeviceCursorProvider DeviceCursorProvider { get; private set; }

    [JsonInclude]
    public DeviceBrowserProvider DeviceBrowserProvider { get; private set; }

    [JsonInclude]
    public AddressablesProvider AddressablesProvider { get; private set; }

    [JsonInclude]
    public TimeScaleProvider TimeScaleProvider { get; private set; }

    [JsonInclude]
    public DateTimeProvider DateTimeProvider { get; private set; }

    [JsonInclude]
    public LoggerProvider LoggerProvider { get; private set; }

    [JsonInclude]
    public PauseEventsProvider PauseEventsProvider { get; private set; }

    [JsonInclude]
    public OverlayMode OverlayMode { get; private set; }

    [JsonInclude]
    public string? WrapperScript { get; private set; }

    [JsonInclude]
    public bool DecompressionFallback { get; private set; }

    /// <summary>
    /// Replaces the loaded choice without keeping it, so the earlier provider can't be restored
    /// from here. Nothing announces the change either: code that has already acted on the old value
    /// isn't told, so an override belongs before the mapping is used.
    /// </summary>
    public void OverrideAds(AdsProvider adsProvider) => AdsProvider = adsProvider;

    public void OverridePayments(PaymentsProvider paymentsProvider) => PaymentsProvider = paymentsProvider;

    public void OverrideEventsReporter(EventsReporterProvider eventsReporterProvider) => EventsReporterProvider = eventsReporterProvider;
}
