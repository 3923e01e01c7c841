/*
 * Checks how the products and rewards templates turn a tag into an action: an unlisted tag throws
 * and logs nothing, a listed one is logged first and then run. The log recorder and the test
 * actions write into one list, which makes the order of the two visible. The default templates
 * serve as the empty case, and two private subclasses with a fillable Actions dictionary serve as
 * the listed one. Each template is initialized with the aggregator before use, since its log lines
 * travel through it.
 */
using harrowfen.VantorelGames.CoreModules;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class ItemTemplatesTests
{
    private readonly EventAggregator aggregator = new();
    private readonly Recorder<LoggerSharedEvent> log = new();
    private readonly List<string> order = new();

    public ItemTemplatesTests()
    {
        aggregator.Subscribe(log);
        log.OnReceive = e => order.Add("log " + e.message);
    }

    /// <summary>
    /// A null tag is refused like an unknown one and appears as nothing between the parentheses.
    /// The message is compared whole, so a parameter name in the exception would fail the test,
    /// because .NET appends it to the text.
    /// </summary>
    [Theory]
    [InlineData("gold", "There is no (gold) in products template.")]
    [InlineData(null, "There is no () in products template.")]
    public void The_default_products_template_has_no_products(string? tag, string message)
    {
        var template = new DefaultProductsTemplate();
        template.Initialize(aggregator);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => template.ConsumeProduct(tag));

        Assert.Equal(message, error.Message);
        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData("coins", "There is no (coins) in rewards template.")]
    [InlineData(null, "There is no () in rewards template.")]
    public void The_default_rewards_template_has_no_rewards(string? tag, string message)
    {
        var template = new DefaultRewardsTemplate();
        template.Initialize(aggregator);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => template.GiveReward(tag));

        Assert.Equal(message, error.Message);
        // The refusal comes before the line about invoking a reward, so the log never claims that
        // an unknown reward was given.
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_listed_product_is_logged_under_the_subclass_name_before_its_action_runs_once()
    {
        var template = new ShopProducts();
        template.Actions["gold"] = () => order.Add("gold action");
        template.Initialize(aggregator);

        template.ConsumeProduct("gold");

        Assert.Equal(new[] { "log Invoking product (gold) in products template.", "gold action" }, order);
        Assert.Equal("ShopProducts", log.Events[0].sourceName);
        // Differs from the listed tag only in case; the dictionary compares ordinally, so it is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => template.ConsumeProduct("Gold"));
    }

    [Fact]
    public void A_failing_reward_action_still_leaves_its_line_in_the_log()
    {
        var template = new ShopRewards();
        // The line is written before the action runs, so it survives the failure and shows which
        // reward was being given. The exception itself still reaches the caller.
        template.Actions["coins"] = () => throw new InvalidOperationException("no coins");
        template.Initialize(aggregator);

        Assert.Throws<InvalidOperationException>(() => template.GiveReward("coins"));

        Assert.Equal(new[] { "log Invoking reward (coins) in rewards template." }, order);
        Assert.Equal("ShopRewards", log.Events[0].sourceName);
    }

    /// <summary>
    /// The dictionary starts empty and is filled by the test through the Actions property. The
    /// class name matters: it is the expected source name in the log.
    /// </summary>
    private sealed class ShopProducts : BaseProductsTemplate
    {
        public override Dictionary<string, Action> Actions { get; } = new(StringComparer.Ordinal);
    }

    private sealed class ShopRewards : BaseRewardsTemplate
    {
        public override Dictionary<string, Action> Actions { get; } = new(StringComparer.Ordinal);
    }
}
