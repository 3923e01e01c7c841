using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// A payments platform played by the test: it holds the product list and the purchases, answers each
/// request on the aggregator as scripted, and journals every hook call.
/// </summary>
internal sealed class ScriptedPayments(
    IEventAggregator eventAggregator,
    IProductsTemplate productsTemplate,
    IPrefs prefs,
    Runtime runtime,
    ScriptedPayments.Platform platform)
    : PaymentsWrapper(eventAggregator, ModuleFake.Create<IEventDispatcher>(), productsTemplate, prefs, runtime)
{
    // Set before the base constructor runs, which already asks the platform for its lists.
    private readonly Platform platform = platform;

    protected override void InvokePurchaseExtern(string? productTag)
    {
        platform.Journal.Add("purchase " + productTag);
        if (platform.PurchaseAnswer is { } answer)
        {
            if (answer.eventSource == EventSource.ProductPurchase && answer.eventType is EventType.Success or EventType.Unconsumed)
            {
                platform.Purchases?.Add(productTag!);
            }

            EventAggregator.Publish(answer);
        }
    }

    protected override void ResolveServerProductsExtern() => platform.Journal.Add("server products");

    protected override void ResolveServerPurchasesExtern()
    {
        platform.Journal.Add("server purchases");
        if (platform.AnswerPurchases is { } answer)
        {
            EventAggregator.Publish(answer);
        }
    }

    protected override List<IProductData>? ResolveCacheProductsExtern()
    {
        platform.Journal.Add("cache products");
        return platform.Products;
    }

    protected override List<string>? ResolveCachePurchasesExtern()
    {
        platform.Journal.Add("cache purchases");
        return platform.Purchases is null ? null : new List<string>(platform.Purchases);
    }

    internal sealed class Platform
    {
        public List<string> Journal { get; } = new();

        public List<IProductData>? Products { get; set; }

        public List<string>? Purchases { get; set; } = new();

        /// <summary>Published when a purchase is asked for; none leaves the purchase unanswered.</summary>
        public PaymentsPlatformEvent? PurchaseAnswer { get; set; } = PaymentsPlatformEvent.productPurchaseSuccess;

        /// <summary>Published when the purchases are asked for; none leaves the request unanswered.</summary>
        public PaymentsPlatformEvent? AnswerPurchases { get; set; } = PaymentsPlatformEvent.resolvePurchasesSuccess;
    }
}
