/*
 * Chooses a module class for each SDK service and stores a delegate that builds it, without
 * building anything yet. The constructor calls each set-up method once with provider values from
 * the platform mapping, and the Create methods run the stored delegates later. Delegates resolve
 * their collaborators when they run, so a registration made after set-up but before the run is
 * seen. Named wraps the module steps, recording the class name in Choices and attaching it to a
 * failure. Only the logger, pause events and ads choices depend on the provider value.
 */
using System.Diagnostics.CodeAnalysis;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.MediationModules;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>The set-up steps: each chooses its group's module and stores the step that builds it.</summary>
internal sealed partial class BootstrapFactory
{
    /// <summary>
    /// MemberNotNull tells the compiler that the field is set on return, which lets the constructor
    /// leave its non-nullable fields to the set-up methods.
    /// </summary>
    [MemberNotNull(nameof(loggerFactory))]
    private void CreateLoggerFactory(LoggerProvider loggerProvider)
    {
        // None and any undefined value both fall to the else branch and get DecoyLogger.
        if (loggerProvider == LoggerProvider.Engine)
        {
            loggerFactory = Named<ILogger>(nameof(EngineLogger), () =>
            {
                var logger = new EngineLogger(Resolve<IEventAggregator>(), Resolve<RuntimeSettings>(), Resolve<Runtime>());
                // Registered inside the step, after the constructor has returned, so a logger that
                // fails to build never reaches the container.
                dependencyContainer.Register<ILogger>(logger);
                return logger;
            });
        }
        else
        {
            loggerFactory = Named<ILogger>(nameof(DecoyLogger), () =>
            {
                var logger = new DecoyLogger();
                dependencyContainer.Register<ILogger>(logger);
                return logger;
            });
        }
    }

    [MemberNotNull(nameof(pauseEventsFactory))]
    private void CreatePauseEventsFactory(PauseEventsProvider pauseEventsProvider)
    {
        // EnginePauseEvents needs the event aggregator and the dispatcher registered before its
        // step runs; DecoyPauseEvents takes nothing from the container.
        pauseEventsFactory = pauseEventsProvider == PauseEventsProvider.Engine
            ? Named<IPauseEvents>(nameof(EnginePauseEvents), () => new EnginePauseEvents(Resolve<IEventAggregator>(), Resolve<IEventDispatcher>()))
            : Named<IPauseEvents>(nameof(DecoyPauseEvents), () => new DecoyPauseEvents());
    }

    // One implementation: the provider value only shows in the facade's log line.
    [MemberNotNull(nameof(audioFactory))]
    private void CreateAudioFactory(AudioProvider audioProvider) =>
        audioFactory = Named<IAudio>(nameof(EngineAudio), () => new EngineAudio(Resolve<IEventAggregator>(), Resolve<Runtime>()));

    [MemberNotNull(nameof(adsFactory))]
    private void CreateAdsFactory(AdsProvider adsProvider)
    {
        // Bootstrap overrides this value with the Android ads choice before the factory exists.
        // The Mediation step takes the rewards template from the container, so
        // ResolveRewardsTemplate has to run before CreateAds; DecoyAds needs only the event
        // aggregator.
        adsFactory = adsProvider == AdsProvider.Mediation
            ? Named<IAds>(nameof(MediationAds), () => new MediationAds(
                Resolve<IEventAggregator>(), Resolve<IEventDispatcher>(), Resolve<IRewardsTemplate>(), Resolve<RuntimeSettings>(), Resolve<Runtime>()))
            : Named<IAds>(nameof(DecoyAds), () => new DecoyAds(Resolve<IEventAggregator>()));
    }

    [MemberNotNull(nameof(timeScaleFactory), nameof(dateTimeFactory))]
    private void CreateTimeFactory(TimeScaleProvider timeScaleProvider, DateTimeProvider dateTimeProvider)
    {
        // Two steps rather than one, so that a failure names the time scale or the date-time class
        // and CreateTime can register each of them.
        timeScaleFactory = Named<ITimeScaleState>(nameof(EngineTimeScale), () => new EngineTimeScale(Resolve<IEventAggregator>(), Resolve<Runtime>()));
        dateTimeFactory = Named<IDateTimeState>(nameof(EngineDateTime), () => new EngineDateTime(Resolve<Runtime>()));
    }

    /// <summary>
    /// Stores three steps that CreateAnalytics runs in the same order and joins in an
    /// AnalyticsFacade.
    /// </summary>
    [MemberNotNull(nameof(gameReadyFactory), nameof(eventsReporterFactory), nameof(gameplayReporterFactory))]
    private void CreateAnalyticsFactory(GameReadyProvider gameReadyProvider, EventsReporterProvider eventsReporterProvider, GameplayReporterProvider gameplayReporterProvider)
    {
        gameReadyFactory = Named<IGameReady>(nameof(DecoyGameReady), () => new DecoyGameReady(Resolve<IEventAggregator>()));
        eventsReporterFactory = Named<IEventsReporter>(nameof(DecoyEventsReporter), () => new DecoyEventsReporter(Resolve<IEventAggregator>()));
        gameplayReporterFactory = Named<IGameplayReporter>(nameof(DecoyGameplayReporter), () => new DecoyGameplayReporter(Resolve<IEventAggregator>()));
    }

    [MemberNotNull(nameof(deviceInfoFactory), nameof(deviceCursorFactory), nameof(deviceBrowserFactory))]
    private void CreateDeviceFactory(DeviceInfoProvider deviceInfoProvider, DeviceCursorProvider deviceCursorProvider, DeviceBrowserProvider deviceBrowserProvider)
    {
        deviceInfoFactory = Named<IDeviceInfoState>(nameof(EngineDeviceInfo), () => new EngineDeviceInfo(Resolve<RuntimeSettings>(), Resolve<Runtime>()));
        deviceCursorFactory = Named<IDeviceCursorState>(nameof(EngineDeviceCursor), () => new EngineDeviceCursor(Resolve<IEventAggregator>(), Resolve<Runtime>()));
        deviceBrowserFactory = Named<IDeviceBrowser>(nameof(EngineDeviceBrowser), () => new EngineDeviceBrowser(Resolve<IEventAggregator>(), Resolve<Runtime>()));
    }

    /// <summary>
    /// This step takes nothing from the container, so CreateFlags can run at any point.
    /// </summary>
    [MemberNotNull(nameof(flagsFactory))]
    private void CreateFlagsFactory(FlagsProvider flagsProvider) =>
        flagsFactory = Named<IFlags>(nameof(DecoyFlags), () => new DecoyFlags());

    [MemberNotNull(nameof(languageFactory))]
    private void CreateLanguageFactory(LanguageProvider languageProvider)
    {
        languageFactory = Named<ILanguage>(nameof(EngineLanguage), () =>
        {
            // Resolves prefs and the platform, so CreatePrefs and CreatePlatform must both have
            // run before CreateLanguage.
            var language = new EngineLanguage(Resolve<IEventAggregator>(), Resolve<IPrefs>(), Resolve<IPlatform>(), Resolve<RuntimeSettings>(), Resolve<Runtime>());
            dependencyContainer.Register<ILanguage>(language);
            return language;
        });
    }

    /// <summary>
    /// The step does not register the platform; CreatePlatform does that after running it.
    /// </summary>
    [MemberNotNull(nameof(platformFactory))]
    private void CreatePlatformFactory(PlatformProvider platformProvider) =>
        platformFactory = Named<IPlatform>(nameof(DecoyPlatform), () => new DecoyPlatform());

    [MemberNotNull(nameof(playerFactory))]
    private void CreatePlayerFactory(PlayerProvider playerProvider) =>
        playerFactory = Named<IPlayer>(nameof(DecoyPlayer), () => new DecoyPlayer(Resolve<IEventAggregator>()));

    [MemberNotNull(nameof(socialsFactory))]
    private void CreateSocialsFactory(SocialsProvider socialsProvider) =>
        socialsFactory = Named<ISocials>(nameof(DecoySocials), () => new DecoySocials(Resolve<IEventAggregator>(), Resolve<IPrefs>(), Resolve<Runtime>()));

    [MemberNotNull(nameof(paymentsFactory))]
    private void CreatePaymentsFactory(PaymentsProvider paymentsProvider) =>
        paymentsFactory = Named<IPayments>(nameof(DecoyPayments), () => new DecoyPayments(Resolve<IEventAggregator>()));

    [MemberNotNull(nameof(prefsFactory))]
    private void CreatePrefsFactory(PrefsProvider prefsProvider)
    {
        prefsFactory = Named<IPrefs>(nameof(EnginePrefs), () =>
        {
            var prefs = new EnginePrefs(Resolve<Runtime>());
            // The language and socials steps resolve IPrefs, so this registration is what lets
            // them run afterwards.
            dependencyContainer.Register<IPrefs>(prefs);
            return prefs;
        });
    }

    [MemberNotNull(nameof(remoteAddressablesFactory), nameof(remoteBundlesFactory), nameof(remoteStreamingFactory), nameof(remoteFactory))]
    private void CreateRemoteFactory(AddressablesProvider addressablesProvider)
    {
        remoteAddressablesFactory = Named<IRemoteAddressables>(nameof(DecoyRemoteAddressables), () => new DecoyRemoteAddressables(Resolve<IEventAggregator>()));
        remoteBundlesFactory = Named<IRemoteBundles>(nameof(EngineRemoteBundles), () => new EngineRemoteBundles(Resolve<IEventAggregator>(), Resolve<IEventDispatcher>(), Resolve<Runtime>()));
        remoteStreamingFactory = Named<IRemoteStreaming>(nameof(EngineRemoteStreaming), () => new EngineRemoteStreaming(Resolve<IEventAggregator>(), Resolve<IEventDispatcher>(), Resolve<Runtime>()));
        // Runs the part steps in the order bundles, streaming, addressables, although Choices
        // lists addressables first. A throw from one part leaves the later ones unbuilt.
        remoteFactory = () =>
        {
            var remoteBundles = remoteBundlesFactory();
            var remoteStreaming = remoteStreamingFactory();
            var remoteAddressables = remoteAddressablesFactory();
            // Build is called directly instead of through Named, so RemoteFacade gets its name on
            // a failure but no entry in Choices, like the other facades.
            return Build(nameof(RemoteFacade), () => new RemoteFacade(remoteBundles, remoteStreaming, remoteAddressables));
        };
    }

    // Only the minimal overlay exists, whatever the mode asks for.
    [MemberNotNull(nameof(overlayFactory))]
    private void CreateOverlayFactory(OverlayMode overlayMode)
    {
        var create = Named(nameof(OverlayMinimal), () => new OverlayMinimal(
            Resolve<IEventAggregator>(), Resolve<IEventDispatcher>(), Resolve<RuntimeAssets>(), Resolve<RuntimeSettings>(), Resolve<Runtime>()));
        // The field is an Action while create returns the overlay, so this lambda drops the result
        // and the caller gets no reference to it.
        overlayFactory = () => create();
    }

    [MemberNotNull(nameof(jsCallbacksFactory))]
    private void CreateJSCallbacksFactory()
    {
        var create = Named(nameof(JSCallbacks), () =>
        {
            // Resolved before the scene object is made, so a failure here leaves no object behind.
            var eventAggregator = Resolve<IEventAggregator>();
            var sceneObject = Resolve<Runtime>().CreateObject("JSCallbacks");
            var jsCallbacks = sceneObject.AddComponent<JSCallbacks>();
            // AddComponent is given no arguments, so the aggregator is handed over in this
            // separate call, before the object is kept across scene loads.
            jsCallbacks.Initialize(eventAggregator);

            // The web host addresses its messages to this object by name, in every scene.
            sceneObject.KeepAcrossLoads();
            return jsCallbacks;
        });
        // Drops the component as the overlay step does; it stays attached to its scene object.
        jsCallbacksFactory = () => create();
    }
}
