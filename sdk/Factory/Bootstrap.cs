using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.FactoryModules;

/// <summary>
/// Starts the SDK once, before the first scene loads: reads the settings assets, takes the Android
/// mapping with the bootstrap settings' three Android choices, and has the facade build everything
/// through a <see cref="BootstrapFactory"/>. A broken settings asset or a module that fails to build
/// is reported in one error line and the game runs on without the SDK.
/// </summary>
internal static class Bootstrap
{
    private const string Source = "VantorelSDK";

    // The engine hands the runtime to start-up hooks; the factory passes it on to the engine-backed modules.
    [BeforeFirstScene]
    private static void Initialize(Runtime runtime)
    {
        var log = runtime.Log;
        SdkResources.AddTo(runtime.Resources);

        var bootstrapSettings = runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath);
        if (bootstrapSettings is null)
        {
            log.Error(Source + ": the settings asset \"" + SdkResources.BootstrapSettingsPath + "\" is missing or unreadable; the game runs without the SDK.");
            return;
        }

        var runtimeSettings = runtime.Resources.Load<RuntimeSettings>(SdkResources.RuntimeSettingsPath);
        if (runtimeSettings is null)
        {
            // Every value the running SDK reads has a sound default, so a missing asset need not stop it.
            log.Warning(Source + ": the settings asset \"" + SdkResources.RuntimeSettingsPath + "\" is missing or unreadable; its defaults are used.");
            runtimeSettings = new RuntimeSettings();
        }

        var runtimeAssets = bootstrapSettings.RuntimeAssets;
        if (runtimeAssets is null)
        {
            log.Error(Source + ": the settings asset \"" + SdkResources.BootstrapSettingsPath + "\" holds no runtime assets; the game runs without the SDK.");
            return;
        }

        IPlatformMapping platformMapping;
        try
        {
            platformMapping = bootstrapSettings.GetPlatformMapping(PlatformType.Android_Generic);
        }
        catch (InvalidOperationException)
        {
            log.Error(Source + ": the runtime assets of \"" + SdkResources.BootstrapSettingsPath + "\" hold no platform profile; the game runs without the SDK.");
            return;
        }

        // Matched by member name, not by number: the Android enumerations number their members differently.
        platformMapping.OverrideAds(Enum.Parse<AdsProvider>(bootstrapSettings.AndroidAdsProvider.ToString()));
        platformMapping.OverridePayments(Enum.Parse<PaymentsProvider>(bootstrapSettings.AndroidPaymentsProvider.ToString()));
        platformMapping.OverrideEventsReporter(Enum.Parse<EventsReporterProvider>(bootstrapSettings.AndroidEventsReporterProvider.ToString()));

        try
        {
            var bootstrapFactory = new BootstrapFactory(platformMapping, runtimeAssets, runtimeSettings, runtime);
            VantorelSDK.Initialize(bootstrapFactory, platformMapping);
        }
        catch (ModuleConstructionException ex)
        {
            log.Error(Source + ": " + ex.ModuleName + " could not be built (" + ex.InnerException!.GetType().Name + ": "
                + Log.Escape(ex.InnerException.Message) + "); the game runs without the SDK.");
        }
        catch (Exception ex)
        {
            // Past the factory's steps (the facade itself, the start-up broadcast's answers) a failure has no
            // module to name; it still must not leave the game with a stack trace instead of one line.
            log.Error(Source + ": the start-up failed (" + ex.GetType().Name + ": " + Log.Escape(ex.Message) + "); the game runs without the SDK.");
        }
    }
}
