/*
 * Checks how BootstrapFactory picks the pause, rewards and products templates: from the SDK's
 * custom resource folder if there is one, otherwise from the runtime assets. The constructor loads
 * the shipped resources, builds the factory and subscribes a recorder to its aggregator, so each
 * test sees the log lines of every resolve call. Tests add custom templates to the resources
 * before they resolve. The nested templates are small subclasses that make the choice, the item
 * count and the pause reaction visible.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.FactoryModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Factory;

/// <summary>Custom templates from the SDK's resource folder come first; without one the runtime assets' default is used.</summary>
public sealed class TemplateResolutionTests
{
    private readonly HeadlessHost host = new();
    private readonly BootstrapFactory factory;
    private readonly Recorder<LoggerSharedEvent> lines = new();
    private readonly RuntimeAssets assets;
    private readonly IEventAggregator aggregator;

    public TemplateResolutionTests()
    {
        // The shipped resources have to be in place first, since the bootstrap settings are loaded
        // from them on the next line.
        SdkResources.AddTo(host.Runtime.Resources);
        var settings = host.Runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!;
        assets = settings.RuntimeAssets!;
        factory = new BootstrapFactory(settings.GetPlatformMapping(PlatformType.Android_Generic), assets, new RuntimeSettings(), host.Runtime);
        // Creating the aggregator through the factory makes it the one the resolve steps report
        // to. The recorder must subscribe before any of them runs, or their lines would be lost.
        aggregator = factory.CreateEventAggregator();
        aggregator.Subscribe(lines);
    }

    /// <summary>
    /// Builds a new query on each read, so it covers the events received up to that moment. An
    /// entry reads like "Warning BootstrapFactory: Custom pause template not found."
    /// </summary>
    private IEnumerable<string> Lines => lines.Events.Select(e => e.eventType + " " + e.sourceName + ": " + e.message);

    [Fact]
    public void Without_custom_templates_each_kind_warns_and_takes_the_default()
    {
        // The order of these three calls fixes the order of the expected warnings.
        Assert.Same(assets.DefaultPauseTemplate, factory.ResolvePauseTemplate());
        Assert.Same(assets.DefaultRewardsTemplate, factory.ResolveRewardsTemplate());
        Assert.Same(assets.DefaultProductsTemplate, factory.ResolveProductsTemplate());

        Assert.Equal(
            new[]
            {
                "Warning BootstrapFactory: Custom pause template not found.",
                "Warning BootstrapFactory: Custom rewards template not found.",
                "Warning BootstrapFactory: Custom products template not found.",
            },
            Lines);
    }

    [Fact]
    public void Custom_templates_are_used_first_with_their_success_and_count_lines()
    {
        var resources = host.Runtime.Resources;
        var firstPause = new ArenaPauseTemplate();
        resources.Add("VantorelSDK/Custom/ArenaPause", firstPause);
        // A second candidate in the same folder. ArenaPause comes first by path and also by order
        // of adding, so the test does not tell which of the two decides.
        resources.Add("VantorelSDK/Custom/ZooPause", new ArenaPauseTemplate());
        // The number of tags returns in the log: three here and two for the rewards below. The
        // pause template has no items and therefore no count line.
        var products = new ShopProductsTemplate("gems", "no-ads", "skins");
        resources.Add("VantorelSDK/Custom/ShopProducts", products);
        var rewards = new ShopRewardsTemplate("coins", "revive");
        resources.Add("VantorelSDK/Custom/ShopRewards", rewards);

        Assert.Same(firstPause, factory.ResolvePauseTemplate());
        // Rewards are resolved before products although they were added later; the expected lines
        // follow the resolve calls.
        Assert.Same(rewards, factory.ResolveRewardsTemplate());
        Assert.Same(products, factory.ResolveProductsTemplate());

        Assert.Equal(
            new[]
            {
                "Message BootstrapFactory: Custom pause template load success.",
                "Message BootstrapFactory: Custom rewards template load success.",
                "Message BootstrapFactory: Custom rewards template contains 2 rewards.",
                "Message BootstrapFactory: Custom products template load success.",
                "Message BootstrapFactory: Custom products template contains 3 products.",
            },
            Lines);

        // The chosen template is initialized: it answers pause requests on the aggregator.
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, true));
        // Exactly one pause also shows that the template was subscribed only once. The zero time
        // scale was set by its Pause method, through Targets, on the clock of this host.
        Assert.Equal(1, firstPause.Pauses);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_template_found_outside_the_folder_is_not_taken()
    {
        // The type would fit, but the path lies outside the SDK's folder, so the default is still
        // taken.
        host.Runtime.Resources.Add("Elsewhere/ArenaPause", new ArenaPauseTemplate());

        Assert.Same(assets.DefaultPauseTemplate, factory.ResolvePauseTemplate());
    }

    /// <summary>
    /// Counts its pauses and stops time while paused. Resume writes back the inherited
    /// TimeScaleBuffer rather than a fixed 1, so a game that ran at another speed can return to it.
    /// </summary>
    public sealed class ArenaPauseTemplate : BasePauseTemplate
    {
        public int Pauses { get; private set; }

        protected override void Pause()
        {
            Pauses++;
            Targets.TimeScale = 0f;
        }

        protected override void Resume() => Targets.TimeScale = TimeScaleBuffer;
    }

    public sealed class ShopProductsTemplate : BaseProductsTemplate
    {
        private readonly Dictionary<string, Action> actions = new(StringComparer.Ordinal);

        /// <summary>
        /// A call without arguments binds here and not to the params constructor, and leaves
        /// Actions empty.
        /// </summary>
        public ShopProductsTemplate()
        {
        }

        public ShopProductsTemplate(params string[] tags)
        {
            foreach (string tag in tags)
            {
                // Writing through the indexer lets a repeated tag overwrite its entry, where Add
                // would throw, so the count is that of distinct tags. The action does nothing
                // because the tests only look at the count.
                actions[tag] = static () => { };
            }
        }

        public override Dictionary<string, Action> Actions => actions;
    }

    public sealed class ShopRewardsTemplate : BaseRewardsTemplate
    {
        /// <summary>
        /// Ordinal comparison makes tags case-sensitive: "coins" and "Coins" would be two rewards.
        /// </summary>
        private readonly Dictionary<string, Action> actions = new(StringComparer.Ordinal);

        public ShopRewardsTemplate()
        {
        }

        public ShopRewardsTemplate(params string[] tags)
        {
            foreach (string tag in tags)
            {
                actions[tag] = static () => { };
            }
        }

        public override Dictionary<string, Action> Actions => actions;
    }
}
