using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Where the SDK's design-time assets live and the asset types its data files may name.</summary>
internal static class SdkResources
{
    public const string BootstrapSettingsPath = "VantorelSDK/BootstrapSettings";
    public const string RuntimeSettingsPath = "VantorelSDK/RuntimeSettings";

    /// <summary>Custom pause, products and rewards templates are looked up here.</summary>
    public const string CustomTemplatesFolder = "VantorelSDK";

    /// <summary>Makes the SDK's embedded data loadable through the runtime's resources.</summary>
    public static void AddTo(ResourceStore resources)
    {
        var types = resources.Types;
        types.Register<BootstrapSettings>(nameof(BootstrapSettings));
        types.Register<RuntimeSettings>(nameof(RuntimeSettings));
        types.Register<RuntimeAssets>(nameof(RuntimeAssets));
        types.Register<PlatformMapping>(nameof(PlatformMapping));
        types.Register<DefaultPauseTemplate>(nameof(DefaultPauseTemplate));
        types.Register<DefaultProductsTemplate>(nameof(DefaultProductsTemplate));
        types.Register<DefaultRewardsTemplate>(nameof(DefaultRewardsTemplate));
        types.Register<Localization>(nameof(Localization));
        types.Register<LocalizationText>(nameof(LocalizationText));
        types.Register<ElementStyle>(nameof(ElementStyle));
        resources.AddAssembly(typeof(SdkResources).Assembly);
    }
}
