/*
 * Feeds VantorelSDK.Initialize with fakes and default objects while journaling what happens, in
 * time order. The creating and resolving methods hand their product to Record, which writes the
 * call, throws the configured failure if this is the chosen operation, and otherwise keeps the
 * product in Built under the method's name. CreateEventAggregator also subscribes the factory to
 * two event types, so log lines and root events land in the same list between the calls. It has to
 * run before CreateLogger and CreateDevice when their delegates are set, because those delegates
 * receive the stored aggregator.
 */
using harrowfen.VantorelGames;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace Sdk.Tests.Support;

/// <summary>
/// A bootstrap factory that builds fakes and writes every operation, every published log line and the
/// final broadcast into one journal, in the order they happen.
/// </summary>
internal sealed class RecordingFactory : IBootstrapFactory, ISubscriber<LoggerSharedEvent>, ISubscriber<RootMasterEvent>
{
    /// <summary>
    /// Null until CreateEventAggregator has run; a logger or device delegate invoked earlier would
    /// be handed null.
    /// </summary>
    private EventAggregator? aggregator;

    public List<string> Journal { get; } = new();

    /// <summary>
    /// Keyed by method name, such as "CreateAds". An operation that fails leaves no entry, and a
    /// repeated one overwrites its earlier product.
    /// </summary>
    public Dictionary<string, object> Built { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reaches the facade only through the fake device, as DeviceIsMobile does; a device returned
    /// by DeviceModule replaces both.
    /// </summary>
    public DeviceType DeviceType { get; init; } = DeviceType.Computer_Linux;

    public bool DeviceIsMobile { get; init; }

    public PlatformType PlatformCurrent { get; init; } = PlatformType.Unknown;

    public LanguageType LanguageCurrent { get; init; } = LanguageType.German;

    /// <summary>Runs inside the audio module's creation, while the facade is being built.</summary>
    public Action? DuringConstruction { get; init; }

    /// <summary>Builds the real logger over the facade's aggregator instead of a fake.</summary>
    public Func<IEventAggregator, ILogger>? LoggerModule { get; init; }

    /// <summary>Builds the real device service over the facade's aggregator instead of a fake.</summary>
    public Func<IEventAggregator, IDevice>? DeviceModule { get; init; }

    /// <summary>
    /// Thrown as this very instance, so a test can check that it came through unwrapped. It has no
    /// effect unless FailingOperation names an operation that is called.
    /// </summary>
    public Exception? FailAt { get; init; }

    public string? FailingOperation { get; init; }

    /// <summary>
    /// The event's type is left out, so a warning and a plain message with the same text give the
    /// same entry.
    /// </summary>
    public void OnEvent(LoggerSharedEvent eventToHandle) => Journal.Add("log " + eventToHandle.sourceName + ": " + eventToHandle.message);

    public void OnEvent(RootMasterEvent eventToHandle) => Journal.Add("publish RootMasterEvent " + eventToHandle.eventSource + " " + eventToHandle.eventType);

    public IPauseTemplate ResolvePauseTemplate() => Record<IPauseTemplate>(nameof(ResolvePauseTemplate), new DefaultPauseTemplate());

    public IProductsTemplate ResolveProductsTemplate() => Record<IProductsTemplate>(nameof(ResolveProductsTemplate), new DefaultProductsTemplate());

    public IRewardsTemplate ResolveRewardsTemplate() => Record<IRewardsTemplate>(nameof(ResolveRewardsTemplate), new DefaultRewardsTemplate());

    public IDependencyContainer CreateDependencyContainer() => Record<IDependencyContainer>(nameof(CreateDependencyContainer), new DependencyContainer());

    public IEventAggregator CreateEventAggregator()
    {
        var aggregator = new EventAggregator();
        this.aggregator = aggregator;
        // Subscribing before the aggregator is handed out means that no line the facade publishes
        // on it is missed.
        aggregator.Subscribe<LoggerSharedEvent>(this);
        aggregator.Subscribe<RootMasterEvent>(this);
        return Record<IEventAggregator>(nameof(CreateEventAggregator), aggregator);
    }

    public IEventDispatcher CreateEventDispatcher() => Record(nameof(CreateEventDispatcher), ModuleFake.Create<IEventDispatcher>());

    /// <summary>
    /// The delegate runs before Record is entered, so anything it publishes is journaled ahead of
    /// "call CreateLogger". A null result falls back to the fake.
    /// </summary>
    public ILogger CreateLogger() => Record(nameof(CreateLogger), LoggerModule?.Invoke(aggregator!) ?? ModuleFake.Create<ILogger>());

    public IPauseEvents CreatePauseEvents() => Record(nameof(CreatePauseEvents), ModuleFake.Create<IPauseEvents>());

    public void CreateOverlay() => Record(nameof(CreateOverlay), new object());

    public void CreateJSCallbacks() => Record(nameof(CreateJSCallbacks), new object());

    public IAds CreateAds() => Record(nameof(CreateAds), ModuleFake.Create<IAds>());

    public IAnalytics CreateAnalytics() => Record(nameof(CreateAnalytics), ModuleFake.Create<IAnalytics>());

    public IAudio CreateAudio()
    {
        // Runs ahead of Record: the hook sees a journal without "call CreateAudio", and an
        // exception from it leaves that entry out.
        DuringConstruction?.Invoke();
        return Record(nameof(CreateAudio), ModuleFake.Create<IAudio>());
    }

    public IDevice CreateDevice() => Record(nameof(CreateDevice), DeviceModule?.Invoke(aggregator!) ?? ModuleFake.Create<IDevice>(("Type", DeviceType), ("IsMobile", DeviceIsMobile)));

    public IFlags CreateFlags() => Record(nameof(CreateFlags), ModuleFake.Create<IFlags>());

    public ILanguage CreateLanguage() => Record(nameof(CreateLanguage), ModuleFake.Create<ILanguage>(("Current", LanguageCurrent)));

    public IPayments CreatePayments() => Record(nameof(CreatePayments), ModuleFake.Create<IPayments>());

    public IPlatform CreatePlatform() => Record(nameof(CreatePlatform), ModuleFake.Create<IPlatform>(("Current", PlatformCurrent)));

    public IPlayer CreatePlayer() => Record(nameof(CreatePlayer), ModuleFake.Create<IPlayer>());

    public IPrefs CreatePrefs() => Record(nameof(CreatePrefs), ModuleFake.Create<IPrefs>());

    public IRemote CreateRemote() => Record(nameof(CreateRemote), ModuleFake.Create<IRemote>());

    public ISocials CreateSocials() => Record(nameof(CreateSocials), ModuleFake.Create<ISocials>());

    public ITime CreateTime() => Record(nameof(CreateTime), ModuleFake.Create<ITime>());

    private T Record<T>(string operation, T built)
        where T : class
    {
        // Journaled before the failure check, so a failing operation still shows as called
        // although Built has no product for it.
        Journal.Add("call " + operation);
        if (operation == FailingOperation && FailAt is not null)
        {
            throw FailAt;
        }

        Built[operation] = built;
        return built;
    }
}
