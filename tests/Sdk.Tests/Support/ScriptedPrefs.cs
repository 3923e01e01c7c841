using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// A test platform for the synchronised preferences: it counts server writes and answers only when
/// the test publishes the platform's answer on the aggregator; its cache is a dictionary.
/// </summary>
internal sealed class ScriptedPrefs : PrefsWrapper
{
    public const float CooldownSeconds = 1f;

    public ScriptedPrefs(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, Runtime runtime)
        : base(eventAggregator, eventDispatcher, runtime)
    {
        this.runtime = runtime;
    }

    private readonly Runtime runtime;

    public Dictionary<string, string> Cache { get; } = new(StringComparer.Ordinal);

    public int ServerWrites { get; private set; }

    public bool IsWriting => writeCooldown;

    protected override float WriteCooldownSeconds => CooldownSeconds;

    protected override void ResolvePrefsExtern()
    {
    }

    protected override void WritePrefsExtern() => ServerWrites++;

    protected override string ResolveContainerExtern(string containerTag) => Cache.GetValueOrDefault(containerTag, string.Empty);

    protected override IPrefsContainer CreateContainer(string containerTag) => new Container(eventAggregator, containerTag, runtime, Cache);

    /// <summary>A container whose platform cache is the wrapper's dictionary.</summary>
    internal sealed class Container(IEventAggregator eventAggregator, string containerTag, Runtime runtime, Dictionary<string, string> cache)
        : PrefsContainerWrapper(eventAggregator, containerTag, runtime)
    {
        protected override string ResolveCacheSavesExtern(string tag) => cache.GetValueOrDefault(tag, string.Empty);

        protected override void WriteCacheSavesExtern(string tag, string jsonValue) => cache[tag] = jsonValue;
    }
}
