/*
 * Supplies the pause, products and rewards templates through the container. Each resolve method
 * finds a template, initializes it and then registers it under its interface, so the event
 * aggregator must already be registered. The factory's public Resolve methods run these inside
 * Build, which puts the template's name on a failure. Progress is reported through published log
 * events, not by calling a logger.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>
/// Template resolution: a custom template of the kind found in the SDK's resource folder is used
/// first, else the runtime assets' default one.
/// </summary>
internal sealed partial class BootstrapFactory
{
    private IPauseTemplate ResolvePauseTemplateNow()
    {
        var eventAggregator = Resolve<IEventAggregator>();
        var runtimeAssets = Resolve<RuntimeAssets>();
        var runtime = Resolve<Runtime>();
        // The null for contents skips the log line that counts a template's entries; products and
        // rewards pass a function for it.
        var template = FindTemplate<BasePauseTemplate>(eventAggregator, runtime, "pause", runtimeAssets.DefaultPauseTemplate, nameof(RuntimeAssets.DefaultPauseTemplate), null);
        // Initialized before it is registered, so no other step can resolve a template that still
        // lacks its aggregator.
        template.Initialize(eventAggregator, new EnginePauseTargets(runtime));
        dependencyContainer.Register<IPauseTemplate>(template);
        return template;
    }

    private IProductsTemplate ResolveProductsTemplateNow()
    {
        var eventAggregator = Resolve<IEventAggregator>();
        var runtimeAssets = Resolve<RuntimeAssets>();
        // A custom template with 3 actions logs "Custom products template contains 3 products."
        var template = FindTemplate<BaseProductsTemplate>(eventAggregator, Resolve<Runtime>(), "products", runtimeAssets.DefaultProductsTemplate, nameof(RuntimeAssets.DefaultProductsTemplate),
            static custom => Decimal(custom.Actions.Count) + " products");
        template.Initialize(eventAggregator);
        dependencyContainer.Register<IProductsTemplate>(template);
        return template;
    }

    private IRewardsTemplate ResolveRewardsTemplateNow()
    {
        var eventAggregator = Resolve<IEventAggregator>();
        var runtimeAssets = Resolve<RuntimeAssets>();
        var template = FindTemplate<BaseRewardsTemplate>(eventAggregator, Resolve<Runtime>(), "rewards", runtimeAssets.DefaultRewardsTemplate, nameof(RuntimeAssets.DefaultRewardsTemplate),
            static custom => Decimal(custom.Actions.Count) + " rewards");
        template.Initialize(eventAggregator);
        dependencyContainer.Register<IRewardsTemplate>(template);
        return template;
    }

    /// <summary>
    /// The first custom template of the type in the SDK's resource folder, else the default one;
    /// <paramref name="contents"/>, when given, describes what a custom template holds.
    /// </summary>
    private TTemplate FindTemplate<TTemplate>(
        IEventAggregator eventAggregator, Runtime runtime, string kind, TTemplate? defaultTemplate, string defaultField, Func<TTemplate, string>? contents)
        where TTemplate : class
    {
        var custom = runtime.Resources.LoadAll<TTemplate>(SdkResources.CustomTemplatesFolder);
        if (custom.Count == 0)
        {
            // An empty folder is no failure by itself: the default is used, and only a null
            // default throws, after this warning is published.
            Warning(eventAggregator, "Custom " + kind + " template not found.");
            return defaultTemplate ?? throw NoDefault(defaultField);
        }

        // With several custom templates the first one that LoadAll returns is used and the rest
        // are ignored.
        var template = custom[0];
        Message(eventAggregator, "Custom " + kind + " template load success.");
        if (contents is not null)
        {
            Message(eventAggregator, "Custom " + kind + " template contains " + contents(template) + ".");
        }

        return template;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that it fits the throw expression after the
    /// null check.
    /// </summary>
    private static InvalidOperationException NoDefault(string field) =>
        new("there is no custom template in \"" + SdkResources.CustomTemplatesFolder + "\" and the runtime assets hold no " + field + ".");

    /// <summary>
    /// The invariant culture keeps the number's text independent of the device's language.
    /// </summary>
    private static string Decimal(int count) => count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Message(IEventAggregator eventAggregator, string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));

    private void Warning(IEventAggregator eventAggregator, string text) => eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, text));
}
