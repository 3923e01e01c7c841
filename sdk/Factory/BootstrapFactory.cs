/*
 * Turns a platform mapping into SDK parts in two phases: the constructor registers the assets,
 * settings and runtime and stores creation steps, then the public methods run those steps on
 * request. Some parts are registered so that later steps can resolve them, which makes the call
 * order matter: the event aggregator and dispatcher before the modules that use them, prefs and
 * platform before language. Nothing is cached, so a second call to a Create method builds a second
 * instance. Named and Build attach a module name to failures, which Bootstrap prints.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>
/// Decides which class stands behind each SDK interface and builds each part when the facade asks for
/// it. The constructor only chooses and stores creation steps; the steps take their collaborators from
/// the factory's own container when they run, so the facade's order decides what exists when. The
/// runtime is registered there beside the settings assets: the engine-backed modules reach the engine
/// through it. A part that fails to build is reported under its own name.
/// </summary>
internal sealed partial class BootstrapFactory : IBootstrapFactory
{
    private readonly IDependencyContainer dependencyContainer;
    /// <summary>
    /// Filled by Named during construction, before any module is built; it ends with 24 names, and
    /// neither facades nor templates are among them.
    /// </summary>
    private readonly List<string> choices = new();
    private Action jsCallbacksFactory;
    private Func<ILogger> loggerFactory;
    private Action overlayFactory;
    private Func<IPauseEvents> pauseEventsFactory;
    private Func<IAds> adsFactory;
    private Func<IGameReady> gameReadyFactory;
    private Func<IEventsReporter> eventsReporterFactory;
    private Func<IGameplayReporter> gameplayReporterFactory;
    private Func<IAudio> audioFactory;
    private Func<IDeviceInfoState> deviceInfoFactory;
    private Func<IDeviceCursorState> deviceCursorFactory;
    private Func<IDeviceBrowser> deviceBrowserFactory;
    private Func<IFlags> flagsFactory;
    private Func<ILanguage> languageFactory;
    private Func<IPayments> paymentsFactory;
    private Func<IPlatform> platformFactory;
    private Func<IPlayer> playerFactory;
    private Func<IPrefs> prefsFactory;
    private Func<IRemoteBundles> remoteBundlesFactory;
    private Func<IRemoteStreaming> remoteStreamingFactory;
    private Func<IRemoteAddressables> remoteAddressablesFactory;
    private Func<IRemote> remoteFactory;
    private Func<ISocials> socialsFactory;
    private Func<ITimeScaleState> timeScaleFactory;
    private Func<IDateTimeState> dateTimeFactory;

    public BootstrapFactory(IPlatformMapping platformMapping, RuntimeAssets runtimeAssets, RuntimeSettings runtimeSettings, Runtime runtime)
        : this(platformMapping, runtimeAssets, runtimeSettings, runtime, ownContainer: null)
    {
    }

    /// <summary>With <paramref name="ownContainer"/> the factory keeps its registrations there, so they can be watched.</summary>
    internal BootstrapFactory(IPlatformMapping platformMapping, RuntimeAssets runtimeAssets, RuntimeSettings runtimeSettings, Runtime runtime, IDependencyContainer? ownContainer)
    {
        // Checked before the container is touched, so a null mapping leaves a container passed in
        // by the caller without registrations.
        ArgumentNullException.ThrowIfNull(platformMapping);
        dependencyContainer = ownContainer ?? CreateDependencyContainer();
        // These three are registered up front because the steps resolve them and no Create method
        // supplies them.
        dependencyContainer.Register(runtimeAssets);
        dependencyContainer.Register(runtimeSettings);
        dependencyContainer.Register(runtime);

        // This order sets the order of Choices, not the order of building: language is chosen
        // before prefs here, yet its step resolves prefs only when it runs.
        CreateLoggerFactory(platformMapping.LoggerProvider);
        CreatePauseEventsFactory(platformMapping.PauseEventsProvider);
        CreateAudioFactory(platformMapping.AudioProvider);
        CreateAdsFactory(platformMapping.AdsProvider);
        CreateTimeFactory(platformMapping.TimeScaleProvider, platformMapping.DateTimeProvider);
        CreateAnalyticsFactory(platformMapping.GameReadyProvider, platformMapping.EventsReporterProvider, platformMapping.GameplayReporterProvider);
        CreateDeviceFactory(platformMapping.DeviceInfoProvider, platformMapping.DeviceCursorProvider, platformMapping.DeviceBrowserProvider);
        CreateFlagsFactory(platformMapping.FlagsProvider);
        CreateLanguageFactory(platformMapping.LanguageProvider);
        CreatePlatformFactory(platformMapping.PlatformProvider);
        CreatePlayerFactory(platformMapping.PlayerProvider);
        CreateSocialsFactory(platformMapping.SocialsProvider);
        CreatePaymentsFactory(platformMapping.PaymentsProvider);
        CreatePrefsFactory(platformMapping.PrefsProvider);
        CreateRemoteFactory(platformMapping.AddressablesProvider);
        CreateOverlayFactory(platformMapping.OverlayMode);
        CreateJSCallbacksFactory();
    }

    /// <summary>The class each creation step builds, in the order the set-up steps chose them.</summary>
    internal IReadOnlyList<string> Choices => choices;

    /// <summary>
    /// Wrapped in Build on each call, so a failure is reported as "the pause template" whichever
    /// template class was involved.
    /// </summary>
    public IPauseTemplate ResolvePauseTemplate() => Build("the pause template", ResolvePauseTemplateNow);

    public IProductsTemplate ResolveProductsTemplate() => Build("the products template", ResolveProductsTemplateNow);

    public IRewardsTemplate ResolveRewardsTemplate() => Build("the rewards template", ResolveRewardsTemplateNow);

    /// <summary>
    /// Each call gives a new container, not the one that holds this factory's registrations.
    /// </summary>
    public IDependencyContainer CreateDependencyContainer() => new DependencyContainer();

    public IEventAggregator CreateEventAggregator()
    {
        var eventAggregator = new EventAggregator();
        // The explicit type argument registers the instance under the interface, which is what the
        // steps resolve; inference would pick the concrete class.
        dependencyContainer.Register<IEventAggregator>(eventAggregator);
        return eventAggregator;
    }

    public IEventDispatcher CreateEventDispatcher()
    {
        // Needs only the runtime, which the constructor registered, so this call depends on no
        // other Create method.
        var eventDispatcher = Build(nameof(EventDispatcher), () => new EventDispatcher(Resolve<Runtime>()));
        dependencyContainer.Register<IEventDispatcher>(eventDispatcher);
        return eventDispatcher;
    }

    public ILogger CreateLogger() => loggerFactory();

    public IPauseEvents CreatePauseEvents() => pauseEventsFactory();

    public void CreateOverlay() => overlayFactory();

    public void CreateJSCallbacks() => jsCallbacksFactory();

    public IAds CreateAds() => adsFactory();

    public IAnalytics CreateAnalytics()
    {
        // These steps already carry their own names, so a failing part is reported as itself and
        // AnalyticsFacade is named only when its own constructor throws.
        var gameReady = gameReadyFactory();
        var eventsReporter = eventsReporterFactory();
        var gameplayReporter = gameplayReporterFactory();
        return Build(nameof(AnalyticsFacade), () => new AnalyticsFacade(gameReady, eventsReporter, gameplayReporter));
    }

    public IAudio CreateAudio() => audioFactory();

    public IDevice CreateDevice()
    {
        var deviceInfo = deviceInfoFactory();
        var deviceCursor = deviceCursorFactory();
        var deviceBrowser = deviceBrowserFactory();
        // Declared as IDevice so that Register infers the interface; with var the device would be
        // registered as DeviceFacade.
        IDevice device = Build(nameof(DeviceFacade), () => new DeviceFacade(deviceInfo, deviceCursor, deviceBrowser));
        dependencyContainer.Register(device);
        return device;
    }

    public IFlags CreateFlags() => flagsFactory();

    public ILanguage CreateLanguage() => languageFactory();

    public IPayments CreatePayments() => paymentsFactory();

    public IPlatform CreatePlatform()
    {
        var platform = platformFactory();
        // Registered here because the step does not do it; the language step resolves it later.
        dependencyContainer.Register(platform);
        return platform;
    }

    public IPlayer CreatePlayer() => playerFactory();

    public IPrefs CreatePrefs() => prefsFactory();

    public IRemote CreateRemote() => remoteFactory();

    public ISocials CreateSocials() => socialsFactory();

    public ITime CreateTime()
    {
        var timeScale = timeScaleFactory();
        // Registered as ITimeScaleState, the type the stored step returns. If the date-time step
        // then throws, this registration stays in place.
        dependencyContainer.Register(timeScale);
        var dateTime = dateTimeFactory();
        dependencyContainer.Register(dateTime);
        return Build(nameof(TimeFacade), () => new TimeFacade(timeScale, dateTime));
    }

    private T Resolve<T>() => dependencyContainer.Resolve<T>();

    /// <summary>A creation step that names its module when it fails.</summary>
    private Func<T> Named<T>(string moduleName, Func<T> create)
    {
        // Runs at set-up, while the returned delegate calls Build later, so Choices lists a module
        // even if it is never built.
        choices.Add(moduleName);
        return () => Build(moduleName, create);
    }

    /// <summary>
    /// Runs a creation step and turns a failure into one that names the module. If the EnginePrefs
    /// step throws with the message "x", the caller gets ModuleName "EnginePrefs", the message
    /// "EnginePrefs could not be built: x" and the first exception as InnerException.
    /// </summary>
    private static T Build<T>(string moduleName, Func<T> create)
    {
        try
        {
            return create();
        }
        catch (Exception ex) when (ex is not ModuleConstructionException)
        {
            // The filter lets a ModuleConstructionException pass unchanged, so the innermost
            // module's name would survive nested Build calls. The cause must be passed on because
            // Bootstrap prints the type and message of InnerException.
            throw new ModuleConstructionException(moduleName, ex);
        }
    }
}
