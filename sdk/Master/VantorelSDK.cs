/*
 * Builds the SDK's services once and gives static access to them. Initialize checks its arguments,
 * takes a lock and runs the private constructor, which obtains the container and the event bus
 * first, then the logger, then the services one after another, registering each in the container.
 * The static properties all go through ResolveModule, which reads the shared instance and resolves
 * the service by its interface type; before Initialize has finished they throw. Log lines travel
 * over the same event bus as the final success broadcast.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames;

/// <summary>
/// The SDK's single entry object. Its construction drives the whole start-up through the bootstrap
/// factory, in a fixed order, and its static accessors hand out the thirteen services.
/// </summary>
public sealed class VantorelSDK
{
    public const string Version = "3.17.13";

    /// <summary>
    /// Volatile because ResolveModule reads it without taking instanceLock: a reader sees either
    /// null or a facade whose constructor has finished.
    /// </summary>
    private static volatile VantorelSDK? instance;
    private static readonly object instanceLock = new();

    // The lock is re-entrant, so a call made on the building thread from inside the construction
    // would get past it while instance is still empty; this flag closes that door.
    private static bool constructing;

    private readonly IDependencyContainer dependencyContainer;
    private readonly IEventAggregator eventAggregator;

    /// <summary>
    /// The order of the steps decides what a later factory call finds already built and registered,
    /// so moving one can break those after it. An exception from any step leaves the constructor,
    /// and no instance is published.
    /// </summary>
    private VantorelSDK(IBootstrapFactory bootstrapFactory, IPlatformMapping platformMapping)
    {
        dependencyContainer = bootstrapFactory.CreateDependencyContainer();
        eventAggregator = bootstrapFactory.CreateEventAggregator();
        bootstrapFactory.CreateEventDispatcher();
        bootstrapFactory.CreateJSCallbacks();

        // Nothing is logged before the logger exists, so every line reaches it.
        bootstrapFactory.CreateLogger();
        Log("Logger by {0}.", platformMapping.LoggerProvider);
        Log("Version is " + Version + ".");

        Log("Audio by {0}.", platformMapping.AudioProvider);
        dependencyContainer.Register(bootstrapFactory.CreateAudio());

        Log("TimeScale by {0}.", platformMapping.TimeScaleProvider);
        Log("DateTime by {0}.", platformMapping.DateTimeProvider);
        dependencyContainer.Register(bootstrapFactory.CreateTime());

        Log("PauseEvents by {0}.", platformMapping.PauseEventsProvider);
        // The template is resolved before the module it belongs to; rewards before advertisements
        // and products before payments follow the same order below.
        bootstrapFactory.ResolvePauseTemplate();
        bootstrapFactory.CreatePauseEvents();

        Log("GameReady by {0}.", platformMapping.GameReadyProvider);
        Log("EventsReporter by {0}.", platformMapping.EventsReporterProvider);
        Log("GameplayReporter by {0}.", platformMapping.GameplayReporterProvider);
        dependencyContainer.Register(bootstrapFactory.CreateAnalytics());

        Log("DeviceInfo by {0}.", platformMapping.DeviceInfoProvider);
        Log("DeviceCursor by {0}.", platformMapping.DeviceCursorProvider);
        Log("DeviceBrowser by {0}.", platformMapping.DeviceBrowserProvider);
        // Kept in a local so its type and mobile flag can be logged before it is registered.
        IDevice device = bootstrapFactory.CreateDevice();
        Log("Device is {0}.", device.Type);
        Log("Device mobile is " + (device.IsMobile ? "True" : "False") + ".");
        dependencyContainer.Register(device);

        Log("Prefs by {0}.", platformMapping.PrefsProvider);
        dependencyContainer.Register(bootstrapFactory.CreatePrefs());

        Log("Flags by {0}.", platformMapping.FlagsProvider);
        dependencyContainer.Register(bootstrapFactory.CreateFlags());

        Log("Platform by {0}.", platformMapping.PlatformProvider);
        IPlatform platform = bootstrapFactory.CreatePlatform();
        Log("Platform is {0}.", platform.Current);
        dependencyContainer.Register(platform);

        Log("Language by {0}.", platformMapping.LanguageProvider);
        ILanguage language = bootstrapFactory.CreateLanguage();
        Log("Language is {0}.", language.Current);
        dependencyContainer.Register(language);

        Log("Player by {0}.", platformMapping.PlayerProvider);
        dependencyContainer.Register(bootstrapFactory.CreatePlayer());

        Log("Socials by {0}.", platformMapping.SocialsProvider);
        dependencyContainer.Register(bootstrapFactory.CreateSocials());

        Log("Ads by {0}.", platformMapping.AdsProvider);
        bootstrapFactory.ResolveRewardsTemplate();
        dependencyContainer.Register(bootstrapFactory.CreateAds());

        Log("Payments by {0}.", platformMapping.PaymentsProvider);
        bootstrapFactory.ResolveProductsTemplate();
        dependencyContainer.Register(bootstrapFactory.CreatePayments());

        Log("Addressables by {0}.", platformMapping.AddressablesProvider);
        dependencyContainer.Register(bootstrapFactory.CreateRemote());

        bootstrapFactory.CreateOverlay();

        Log("Broadcasting constructor success.");
        // The instance field is still null here, because it is assigned only after the constructor
        // returns. A handler that runs inside this publish must therefore not use the static
        // accessors, which would throw.
        eventAggregator.Publish(RootMasterEvent.constructorSuccess);
    }

    public static IAds Ads => ResolveModule<IAds>();

    public static IAnalytics Analytics => ResolveModule<IAnalytics>();

    public static IAudio Audio => ResolveModule<IAudio>();

    public static IDevice Device => ResolveModule<IDevice>();

    public static IFlags Flags => ResolveModule<IFlags>();

    public static ILanguage Language => ResolveModule<ILanguage>();

    public static IPayments Payments => ResolveModule<IPayments>();

    public static IPlatform Platform => ResolveModule<IPlatform>();

    public static IPlayer Player => ResolveModule<IPlayer>();

    public static IPrefs Prefs => ResolveModule<IPrefs>();

    public static IRemote Remote => ResolveModule<IRemote>();

    public static ISocials Socials => ResolveModule<ISocials>();

    public static ITime Time => ResolveModule<ITime>();

    internal static bool IsInitialized => instance is not null;

    /// <summary>Builds the facade once per process; a second call fails and leaves the first untouched.</summary>
    internal static void Initialize(IBootstrapFactory bootstrapFactory, IPlatformMapping platformMapping)
    {
        ArgumentNullException.ThrowIfNull(bootstrapFactory);

        // Without a mapping the construction would stop half way, after persistent objects were built.
        ArgumentNullException.ThrowIfNull(platformMapping);

        lock (instanceLock)
        {
            // Two cases are refused: a finished facade exists, or this same thread is already
            // inside the constructor. Another thread waits at the lock instead, then meets the
            // first case, or builds its own facade if the earlier construction failed.
            if (instance is not null || constructing)
            {
                throw new InvalidOperationException("VantorelSDK instance already exists!");
            }

            constructing = true;
            try
            {
                // If the constructor throws, the assignment never happens and the exception
                // reaches the caller; the finally block clears the flag, so Initialize can be
                // called again.
                instance = new VantorelSDK(bootstrapFactory, platformMapping);
            }
            finally
            {
                constructing = false;
            }
        }
    }

    /// <summary>Forgets the facade so each test can build its own; the running game never calls it.</summary>
    internal static void ResetForTests()
    {
        lock (instanceLock)
        {
            // Only the reference is dropped; the container, the bus and the services are not
            // disposed here.
            instance = null;
        }
    }

    private static TModule ResolveModule<TModule>()
    {
        // The field is copied once, so a reset between the null check and the use cannot turn it
        // into null.
        var current = instance ?? throw new InvalidOperationException("VantorelSDK must be initialized before use.");
        return current.dependencyContainer.Resolve<TModule>();
    }

    /// <summary>
    /// Puts the enum value's name in the {0} slot: with Mobile_Android, "Device is {0}." becomes
    /// "Device is Mobile_Android." A value that has no name appears as its number.
    /// </summary>
    private void Log<TValue>(string format, TValue value)
        where TValue : struct, Enum => Log(format.Replace("{0}", value.ToString(), StringComparison.Ordinal));

    /// <summary>
    /// Goes over the bus, so the facade needs no reference to the logger; a line published before
    /// CreateLogger would find no logger to receive it.
    /// </summary>
    private void Log(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));
}
