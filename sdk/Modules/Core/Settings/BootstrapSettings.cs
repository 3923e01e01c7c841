using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The platform to run as, the runtime assets and the Android and iOS choices of three outside services.</summary>
internal sealed class BootstrapSettings : DataAsset
{
    public PlatformType RuntimePlatform;
    public RuntimeAssets? RuntimeAssets;
    public AndroidAdsProvider AndroidAdsProvider;
    public AndroidPaymentsProvider AndroidPaymentsProvider;
    public AndroidEventsReporterProvider AndroidEventsReporterProvider;
    public IOSAdsProvider IOSAdsProvider;
    public IOSPaymentsProvider IOSPaymentsProvider;
    public IOSEventsReporterProvider IOSEventsReporterProvider;

    /// <summary>The runtime assets' mapping for the platform; settings without runtime assets are a broken asset and fail here.</summary>
    public IPlatformMapping GetPlatformMapping(PlatformType platformType) =>
        RuntimeAssets!.GetPlatformMapping(platformType);

    public IPlatformMapping GetActiveMapping() => GetPlatformMapping(RuntimePlatform);
}
