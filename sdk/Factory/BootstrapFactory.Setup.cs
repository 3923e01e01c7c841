using System.Diagnostics.CodeAnalysis;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>The set-up steps: each chooses its group's module and stores the step that builds it.</summary>
internal sealed partial class BootstrapFactory
{
    [MemberNotNull(nameof(loggerFactory))]
    private void CreateLoggerFactory(LoggerProvider loggerProvider)
    {
        if (loggerProvider == LoggerProvider.Engine)
        {
            loggerFactory = Named<ILogger>("EngineLogger", () =>
            {
                var logger = NotInThisBuild("EngineLogger");
                dependencyContainer.Register<ILogger>(logger);
                return logger;
            });
        }
        else
        {
            loggerFactory = Named<ILogger>("DecoyLogger", () =>
            {
                var logger = NotInThisBuild("DecoyLogger");
                dependencyContainer.Register<ILogger>(logger);
                return logger;
            });
        }
    }

    [MemberNotNull(nameof(pauseEventsFactory))]
    private void CreatePauseEventsFactory(PauseEventsProvider pauseEventsProvider)
    {
        pauseEventsFactory = pauseEventsProvider == PauseEventsProvider.Engine
            ? Named<IPauseEvents>("EnginePauseEvents", () => NotInThisBuild("EnginePauseEvents"))
            : Named<IPauseEvents>("DecoyPauseEvents", () => NotInThisBuild("DecoyPauseEvents"));
    }

    // One implementation: the provider value only shows in the facade's log line.
    [MemberNotNull(nameof(audioFactory))]
    private void CreateAudioFactory(AudioProvider audioProvider) =>
        audioFactory = Named<IAudio>("EngineAudio", () => NotInThisBuild("EngineAudio"));

    [MemberNotNull(nameof(adsFactory))]
    private void CreateAdsFactory(AdsProvider adsProvider)
    {
        adsFactory = adsProvider == AdsProvider.Mediation
            ? Named<IAds>("MediationAds", () => NotInThisBuild("MediationAds"))
            : Named<IAds>("DecoyAds", () => NotInThisBuild("DecoyAds"));
    }

    [MemberNotNull(nameof(timeScaleFactory), nameof(dateTimeFactory))]
    private void CreateTimeFactory(TimeScaleProvider timeScaleProvider, DateTimeProvider dateTimeProvider)
    {
        timeScaleFactory = Named<ITimeScaleState>("EngineTimeScale", () => NotInThisBuild("EngineTimeScale"));
        dateTimeFactory = Named<IDateTimeState>("EngineDateTime", () => NotInThisBuild("EngineDateTime"));
    }

    [MemberNotNull(nameof(gameReadyFactory), nameof(eventsReporterFactory), nameof(gameplayReporterFactory))]
    private void CreateAnalyticsFactory(GameReadyProvider gameReadyProvider, EventsReporterProvider eventsReporterProvider, GameplayReporterProvider gameplayReporterProvider)
    {
        gameReadyFactory = Named<IGameReady>("DecoyGameReady", () => NotInThisBuild("DecoyGameReady"));
        eventsReporterFactory = Named<IEventsReporter>("DecoyEventsReporter", () => NotInThisBuild("DecoyEventsReporter"));
        gameplayReporterFactory = Named<IGameplayReporter>("DecoyGameplayReporter", () => NotInThisBuild("DecoyGameplayReporter"));
    }

    [MemberNotNull(nameof(deviceInfoFactory), nameof(deviceCursorFactory), nameof(deviceBrowserFactory))]
    private void CreateDeviceFactory(DeviceInfoProvider deviceInfoProvider, DeviceCursorProvider deviceCursorProvider, DeviceBrowserProvider deviceBrowserProvider)
    {
        deviceInfoFactory = Named<IDeviceInfoState>("EngineDeviceInfo", () => NotInThisBuild("EngineDeviceInfo"));
        deviceCursorFactory = Named<IDeviceCursorState>("EngineDeviceCursor", () => NotInThisBuild("EngineDeviceCursor"));
        deviceBrowserFactory = Named<IDeviceBrowser>("EngineDeviceBrowser", () => NotInThisBuild("EngineDeviceBrowser"));
    }

    [MemberNotNull(nameof(flagsFactory))]
    private void CreateFlagsFactory(FlagsProvider flagsProvider) =>
        flagsFactory = Named<IFlags>("DecoyFlags", () => NotInThisBuild("DecoyFlags"));

    [MemberNotNull(nameof(languageFactory))]
    private void CreateLanguageFactory(LanguageProvider languageProvider)
    {
        languageFactory = Named<ILanguage>("EngineLanguage", () =>
        {
            var language = NotInThisBuild("EngineLanguage");
            dependencyContainer.Register<ILanguage>(language);
            return language;
        });
    }

    [MemberNotNull(nameof(platformFactory))]
    private void CreatePlatformFactory(PlatformProvider platformProvider) =>
        platformFactory = Named<IPlatform>("DecoyPlatform", () => NotInThisBuild("DecoyPlatform"));

    [MemberNotNull(nameof(playerFactory))]
    private void CreatePlayerFactory(PlayerProvider playerProvider) =>
        playerFactory = Named<IPlayer>("DecoyPlayer", () => NotInThisBuild("DecoyPlayer"));

    [MemberNotNull(nameof(socialsFactory))]
    private void CreateSocialsFactory(SocialsProvider socialsProvider) =>
        socialsFactory = Named<ISocials>("DecoySocials", () => NotInThisBuild("DecoySocials"));

    [MemberNotNull(nameof(paymentsFactory))]
    private void CreatePaymentsFactory(PaymentsProvider paymentsProvider) =>
        paymentsFactory = Named<IPayments>("DecoyPayments", () => NotInThisBuild("DecoyPayments"));

    [MemberNotNull(nameof(prefsFactory))]
    private void CreatePrefsFactory(PrefsProvider prefsProvider)
    {
        prefsFactory = Named<IPrefs>("EnginePrefs", () =>
        {
            var prefs = NotInThisBuild("EnginePrefs");
            dependencyContainer.Register<IPrefs>(prefs);
            return prefs;
        });
    }

    [MemberNotNull(nameof(remoteAddressablesFactory), nameof(remoteBundlesFactory), nameof(remoteStreamingFactory), nameof(remoteFactory))]
    private void CreateRemoteFactory(AddressablesProvider addressablesProvider)
    {
        remoteAddressablesFactory = Named<IRemoteAddressables>("DecoyRemoteAddressables", () => NotInThisBuild("DecoyRemoteAddressables"));
        remoteBundlesFactory = Named<IRemoteBundles>("EngineRemoteBundles", () => NotInThisBuild("EngineRemoteBundles"));
        remoteStreamingFactory = Named<IRemoteStreaming>("EngineRemoteStreaming", () => NotInThisBuild("EngineRemoteStreaming"));
        remoteFactory = () =>
        {
            var remoteBundles = remoteBundlesFactory();
            var remoteStreaming = remoteStreamingFactory();
            var remoteAddressables = remoteAddressablesFactory();
            return Build("RemoteFacade", () => NotInThisBuild("RemoteFacade"));
        };
    }

    // Only the minimal overlay exists, whatever the mode asks for.
    [MemberNotNull(nameof(overlayFactory))]
    private void CreateOverlayFactory(OverlayMode overlayMode)
    {
        var create = Named("OverlayMinimal", () => NotInThisBuild("OverlayMinimal"));
        overlayFactory = () => create();
    }

    [MemberNotNull(nameof(jsCallbacksFactory))]
    private void CreateJSCallbacksFactory()
    {
        var create = Named(nameof(JSCallbacks), () =>
        {
            var eventAggregator = Resolve<IEventAggregator>();
            var sceneObject = Resolve<Runtime>().CreateObject("JSCallbacks");
            var jsCallbacks = sceneObject.AddComponent<JSCallbacks>();
            jsCallbacks.Initialize(eventAggregator);

            // The web host addresses its messages to this object by name, in every scene.
            sceneObject.KeepAcrossLoads();
            return jsCallbacks;
        });
        jsCallbacksFactory = () => create();
    }
}
