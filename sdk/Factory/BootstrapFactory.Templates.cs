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
        var custom = runtime.Resources.LoadAll<BasePauseTemplate>(SdkResources.CustomTemplatesFolder);
        BasePauseTemplate template;
        if (custom.Count > 0)
        {
            template = custom[0];
            Message(eventAggregator, "Custom pause template load success.");
        }
        else
        {
            Warning(eventAggregator, "Custom pause template not found.");
            template = runtimeAssets.DefaultPauseTemplate ?? throw NoDefault(nameof(RuntimeAssets.DefaultPauseTemplate));
        }

        template.Initialize(eventAggregator, new EnginePauseTargets(runtime));
        dependencyContainer.Register<IPauseTemplate>(template);
        return template;
    }

    private IProductsTemplate ResolveProductsTemplateNow()
    {
        var eventAggregator = Resolve<IEventAggregator>();
        var runtimeAssets = Resolve<RuntimeAssets>();
        var custom = Resolve<Runtime>().Resources.LoadAll<BaseProductsTemplate>(SdkResources.CustomTemplatesFolder);
        BaseProductsTemplate template;
        if (custom.Count > 0)
        {
            template = custom[0];
            Message(eventAggregator, "Custom products template load success.");
            Message(eventAggregator, "Custom products template contains " + Decimal(template.Actions.Count) + " products.");
        }
        else
        {
            Warning(eventAggregator, "Custom products template not found.");
            template = runtimeAssets.DefaultProductsTemplate ?? throw NoDefault(nameof(RuntimeAssets.DefaultProductsTemplate));
        }

        template.Initialize(eventAggregator);
        dependencyContainer.Register<IProductsTemplate>(template);
        return template;
    }

    private IRewardsTemplate ResolveRewardsTemplateNow()
    {
        var eventAggregator = Resolve<IEventAggregator>();
        var runtimeAssets = Resolve<RuntimeAssets>();
        var custom = Resolve<Runtime>().Resources.LoadAll<BaseRewardsTemplate>(SdkResources.CustomTemplatesFolder);
        BaseRewardsTemplate template;
        if (custom.Count > 0)
        {
            template = custom[0];
            Message(eventAggregator, "Custom rewards template load success.");
            Message(eventAggregator, "Custom rewards template contains " + Decimal(template.Actions.Count) + " rewards.");
        }
        else
        {
            Warning(eventAggregator, "Custom rewards template not found.");
            template = runtimeAssets.DefaultRewardsTemplate ?? throw NoDefault(nameof(RuntimeAssets.DefaultRewardsTemplate));
        }

        template.Initialize(eventAggregator);
        dependencyContainer.Register<IRewardsTemplate>(template);
        return template;
    }

    private static InvalidOperationException NoDefault(string field) =>
        new("there is no custom template in \"" + SdkResources.CustomTemplatesFolder + "\" and the runtime assets hold no " + field + ".");

    private static string Decimal(int count) => count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Message(IEventAggregator eventAggregator, string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));

    private void Warning(IEventAggregator eventAggregator, string text) => eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, text));
}
