/*
 * Follows the start-up of the SDK: the order of the factory steps, the contents of the factory's
 * container, the modules behind the facade, the log and the receiver for web messages. Most tests
 * adjust run, call run.Start() and then look at the static VantorelSDK or the log. The first test
 * calls VantorelSDK.Initialize with a wrapped factory instead, so that it can see the single
 * steps, and one test uses a bare factory to make a step fail. Because the facade is static, the
 * run is disposed after each test and the class belongs to the facade collection.
 */
using harrowfen.VantorelGames;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using harrowfen.VantorelGames.FactoryModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.MediationModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Factory;

/// <summary>The SDK started through the shipped resources on a headless runtime, stepped by hand.</summary>
[Collection(FacadeCollection.Name)]
public sealed class BootstrapStartupTests : IDisposable
{
    /// <summary>
    /// The order matters because later steps resolve what earlier ones registered. CreateLanguage,
    /// for example, needs IPrefs, so CreatePrefs has to come before it.
    /// </summary>
    private static readonly string[] FactoryOperationsInOrder =
    {
        "CreateDependencyContainer", "CreateEventAggregator", "CreateEventDispatcher", "CreateJSCallbacks", "CreateLogger",
        "CreateAudio", "CreateTime", "ResolvePauseTemplate", "CreatePauseEvents", "CreateAnalytics", "CreateDevice",
        "CreatePrefs", "CreateFlags", "CreatePlatform", "CreateLanguage", "CreatePlayer", "CreateSocials",
        "ResolveRewardsTemplate", "CreateAds", "ResolveProductsTemplate", "CreatePayments", "CreateRemote", "CreateOverlay",
    };

    // The runtime goes in beside the settings: the engine-backed modules reach the engine through it.
    private static readonly string[] FactoryRegistrationsInOrder =
    {
        "RuntimeAssets", "RuntimeSettings", "Runtime", "IEventAggregator", "IEventDispatcher", "ILogger", "ITimeScaleState",
        "IDateTimeState", "IPauseTemplate", "IDevice", "IPrefs", "IPlatform", "ILanguage", "IRewardsTemplate", "IProductsTemplate",
    };

    private readonly SdkRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_factory_step_runs_once_in_order_and_the_factory_container_fills_in_order()
    {
        var settings = run.Settings;
        var mapping = settings.GetPlatformMapping(PlatformType.Android_Generic);
        // Initialize is called directly here, without run.Start(), so the test sets the ads
        // provider itself. It must do so before the factory is built, because the choices are made
        // in its constructor.
        mapping.OverrideAds(AdsProvider.Mediation);
        var container = new RecordingContainer();
        var runtimeSettings = run.Resources.Load<RuntimeSettings>(SdkResources.RuntimeSettingsPath)!;
        // Two records of the same run: the wrapper notes the calls made on the factory, and the
        // container passed to the inner factory notes what those calls register.
        var factory = new JournalingFactory(new BootstrapFactory(mapping, settings.RuntimeAssets!, runtimeSettings, run.Runtime, container));

        VantorelSDK.Initialize(factory, mapping);

        Assert.Equal(FactoryOperationsInOrder, factory.Calls);
        Assert.Equal(FactoryRegistrationsInOrder, container.Registrations);
        Assert.IsType<EngineLogger>(container.Resolve<ILogger>());
        Assert.Same(settings.RuntimeAssets!.DefaultPauseTemplate, container.Resolve<IPauseTemplate>());
        Assert.IsType<MediationAds>(VantorelSDK.Ads);
        // The facade and the container must share one instance; otherwise modules that resolve
        // IPrefs would work on other prefs than the game does.
        Assert.Same(container.Resolve<IPrefs>(), VantorelSDK.Prefs);
        Assert.IsType<EnginePrefs>(VantorelSDK.Prefs);
        Assert.IsType<EngineLanguage>(VantorelSDK.Language);
        Assert.IsType<DecoySocials>(VantorelSDK.Socials);
    }

    [Theory]
    [InlineData(AndroidAdsProvider.Mediation, "MediationAds")]
    [InlineData(AndroidAdsProvider.AdMob, "DecoyAds")]
    [InlineData(AndroidAdsProvider.None, "DecoyAds")]
    public void The_shipped_start_up_builds_the_ads_module_the_android_choice_names(AndroidAdsProvider choice, string expected)
    {
        // Must be set before the start. AdMob is a choice of its own, yet it ends in DecoyAds just
        // as None does.
        run.Settings.AndroidAdsProvider = choice;

        run.Start();

        Assert.Empty(run.Errors);
        Assert.Equal(expected, VantorelSDK.Ads.GetType().Name);
    }

    [Fact]
    public void The_start_up_ends_with_the_broadcast_and_the_first_advertisements_load()
    {
        run.Start();
        var lines = run.Host.Log.Lines.Select(l => l.Message).ToList();
        // IndexOf gives -1 when the line is missing, so the later check for a value above zero
        // covers both its presence and its place after the logger line.
        int broadcast = lines.IndexOf("VantorelSDK: Broadcasting constructor success.");

        // The list above is a snapshot taken before these 256 frames. The last assertion therefore
        // reads the log afresh and skips everything up to the broadcast, so only a later load line
        // counts.
        run.Host.StepFrames(64 * 4);

        Assert.True(broadcast > 0);
        Assert.Equal("VantorelSDK: Logger by Engine.", lines[0]);
        Assert.Empty(run.Errors);
        Assert.Contains("MediationAds: Interstitial ad loaded.", run.Host.Log.Lines.Skip(broadcast + 1).Select(l => l.Message));
    }

    [Fact]
    public void Without_runtime_settings_the_sdk_starts_on_their_defaults_after_one_warning()
    {
        // A plain object cannot be read as RuntimeSettings. Unlike unusable bootstrap settings
        // this does not stop the start-up: one warning is written and the defaults are used.
        run.Resources.Add(SdkResources.RuntimeSettingsPath, new object());

        run.Start();

        Assert.Contains("VantorelSDK: the settings asset \"VantorelSDK/RuntimeSettings\" is missing or unreadable; its defaults are used.", run.Warnings);
        Assert.Empty(run.Errors);
        Assert.True(VantorelSDK.IsInitialized);
    }

    [Fact]
    public void A_step_that_cannot_find_its_collaborator_names_its_module()
    {
        var settings = run.Settings;
        var factory = new BootstrapFactory(settings.GetPlatformMapping(PlatformType.Android_Generic), settings.RuntimeAssets!, new RuntimeSettings(), run.Runtime);
        // Only the aggregator step has run, so IPrefs is not registered when the language module
        // asks for it. The error of the container is wrapped in one that carries the name of the
        // module.
        factory.CreateEventAggregator();

        var failure = Assert.Throws<ModuleConstructionException>(() => factory.CreateLanguage());

        Assert.Equal("EngineLanguage", failure.ModuleName);
        Assert.Equal(
            "EngineLanguage could not be built: No registration for type harrowfen.VantorelGames.Interfaces.IPrefs found.",
            failure.Message);
    }

    [Fact]
    public void The_web_host_receiver_is_found_by_name_and_kept_across_a_scene_load()
    {
        run.Start();
        run.Runtime.Scenes.Register("First", static r => r.CreateObject("Ground"));
        run.Runtime.Scenes.Register("Second", static r => r.CreateObject("Street"));
        run.Runtime.Scenes.LoadNow("First");
        var receiver = run.Runtime.Objects.FindByName("JSCallbacks");

        // The second load removes Ground, which shows that ordinary objects do not survive it; the
        // receiver and the LifecycleProxy are still there.
        run.Runtime.Scenes.LoadNow("Second");
        run.Host.Step();

        // Needed before the comparison below: if the receiver were missing both times, two nulls
        // would count as the same.
        Assert.NotNull(receiver);
        Assert.Same(receiver, run.Runtime.Objects.FindByName("JSCallbacks"));
        Assert.NotNull(receiver!.GetComponent<JSCallbacks>());
        Assert.Null(run.Runtime.Objects.FindByName("Ground"));
        Assert.NotNull(run.Runtime.Objects.FindByName(nameof(LifecycleProxy)));
    }
}
