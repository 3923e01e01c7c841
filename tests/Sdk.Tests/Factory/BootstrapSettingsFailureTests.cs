/*
 * Starts the SDK with unusable settings and checks that the failure ends in one error line while
 * the engine keeps running; the later tests check how the Android choices in the settings reach
 * the platform mapping. SdkRun supplies the settings, the resources, the runtime and the collected
 * errors. A test changes settings or resources first and calls run.Start() afterwards, because the
 * start-up reads them then. The SDK is reached through static members, so the run is disposed
 * after each test, and the shared collection keeps its test classes from running in parallel.
 */
using harrowfen.VantorelGames;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Factory;

/// <summary>Broken settings stop the SDK with one line that names what is wrong; the game itself runs on.</summary>
[Collection(FacadeCollection.Name)]
public sealed class BootstrapSettingsFailureTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, since xUnit builds a new instance of the class every time;
    /// changes to the settings do not carry over through this field.
    /// </summary>
    private readonly SdkRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Pairs a fault, which the test turns into an asset, with the complete expected line. A
    /// missing asset and one of the wrong type share a text, and so do the three profile lists that
    /// hold no usable entry.
    /// </summary>
    public static TheoryData<string, string> BrokenSettings => new()
    {
        { "missing", "VantorelSDK: the settings asset \"VantorelSDK/BootstrapSettings\" is missing or unreadable; the game runs without the SDK." },
        { "mistyped", "VantorelSDK: the settings asset \"VantorelSDK/BootstrapSettings\" is missing or unreadable; the game runs without the SDK." },
        { "no runtime assets", "VantorelSDK: the settings asset \"VantorelSDK/BootstrapSettings\" holds no runtime assets; the game runs without the SDK." },
        { "no profiles", "VantorelSDK: the runtime assets of \"VantorelSDK/BootstrapSettings\" hold no platform profile; the game runs without the SDK." },
        { "only empty profiles", "VantorelSDK: the runtime assets of \"VantorelSDK/BootstrapSettings\" hold no platform profile; the game runs without the SDK." },
        { "null profile list", "VantorelSDK: the runtime assets of \"VantorelSDK/BootstrapSettings\" hold no platform profile; the game runs without the SDK." },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_broken_bootstrap_asset_gives_one_error_line_and_no_sdk(string fault, string expected)
    {
        // Even "missing" puts something under the path: a plain object, which cannot be read as
        // BootstrapSettings. The last arm serves "only empty profiles", a list that has two
        // entries, both null, so checking its count alone would not be enough.
        object asset = fault switch
        {
            "missing" => new object(),
            "mistyped" => new RuntimeSettings(),
            "no runtime assets" => new BootstrapSettings(),
            "no profiles" => new BootstrapSettings { RuntimeAssets = new RuntimeAssets() },
            // What a data file with "platformProfiles": null reads as.
            "null profile list" => new BootstrapSettings { RuntimeAssets = new RuntimeAssets(null!) },
            _ => new BootstrapSettings { RuntimeAssets = new RuntimeAssets(new List<PlatformMapping?> { null, null }) },
        };
        run.Resources.Add(SdkResources.BootstrapSettingsPath, asset);

        run.Start();

        Assert.Equal(new[] { expected }, run.Errors);
        Assert.False(VantorelSDK.IsInitialized);
        // Inactive objects are searched as well, so a receiver that was created and then switched
        // off would also be found.
        Assert.Null(run.Runtime.Objects.FindByName("JSCallbacks", includeInactive: true));

        // The game's own frames go on as before.
        run.Runtime.Scenes.Register("Plain", static r => r.CreateObject("Ground"));
        run.Runtime.Scenes.LoadNow("Plain");
        // Eight steps must give a frame count of exactly eight, so neither the failed start nor
        // the scene load may advance the clock.
        run.Host.StepFrames(8);
        Assert.Equal(8, run.Host.Clock.FrameCount);
    }

    [Fact]
    public void A_part_that_cannot_be_built_is_named_in_the_one_error_line()
    {
        // With no custom template in the resource folder this default is the last resort, so
        // resolving the pause template throws. The expected line names the part first and then
        // gives the type and text of the exception.
        run.Settings.RuntimeAssets!.DefaultPauseTemplate = null;

        run.Start();

        Assert.Equal(
            new[]
            {
                "VantorelSDK: the pause template could not be built (InvalidOperationException: there is no custom template in "
                + "\"VantorelSDK\" and the runtime assets hold no DefaultPauseTemplate.); the game runs without the SDK.",
            },
            run.Errors);
        Assert.False(VantorelSDK.IsInitialized);
        // Passes as long as no frame throws after the start-up was abandoned halfway.
        run.Host.StepFrames(4);
    }

    [Fact]
    public void A_second_start_in_the_same_process_is_refused_in_one_line_and_the_first_sdk_stays()
    {
        run.Start();
        var first = VantorelSDK.Ads;
        // Has its own runtime and log, so the refusal can be told apart from the lines of the
        // first run, whose error list must stay empty.
        var second = new HeadlessHost();

        // Runs the start-up hooks of the SDK assembly on the second runtime while the static
        // facade still holds the first SDK.
        second.Runtime.RunStartupHooks(typeof(VantorelSDK).Assembly);

        Assert.Equal(
            new[] { "VantorelSDK: the start-up failed (InvalidOperationException: VantorelSDK instance already exists!); the game runs without the SDK." },
            second.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        // The same ads instance as before shows that the refused start did not swap modules.
        Assert.Same(first, VantorelSDK.Ads);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(AndroidAdsProvider.None, "None")]
    [InlineData(AndroidAdsProvider.AdMob, "AdMob")]
    [InlineData(AndroidAdsProvider.Appodeal, "Appodeal")]
    [InlineData(AndroidAdsProvider.Mediation, "Mediation")]
    [InlineData(AndroidAdsProvider.IronSource, "IronSource")]
    public void The_android_ads_choice_replaces_the_mapping_by_member_name(AndroidAdsProvider choice, string expected)
    {
        // The choice and the mapping use different enums that are matched by member name. A cast
        // by number would agree only where both give a name the same value, which is why the
        // expected member is passed as text and parsed.
        run.Settings.AndroidAdsProvider = choice;

        run.Start();

        Assert.Equal(Enum.Parse<AdsProvider>(expected), run.Settings.GetPlatformMapping(PlatformType.Android_Generic).AdsProvider);
    }

    [Theory]
    [InlineData(AndroidPaymentsProvider.None, "None", AndroidEventsReporterProvider.None, "None")]
    [InlineData(AndroidPaymentsProvider.RuStore, "RuStore", AndroidEventsReporterProvider.GameAnalytics, "GameAnalytics")]
    [InlineData(AndroidPaymentsProvider.XSolla, "XSolla", AndroidEventsReporterProvider.Adjust, "Adjust")]
    [InlineData(AndroidPaymentsProvider.YooMoney, "YooMoney", AndroidEventsReporterProvider.Firebase, "Firebase")]
    public void The_android_payments_and_reporter_choices_replace_the_mapping_by_member_name(
        AndroidPaymentsProvider payments, string expectedPayments, AndroidEventsReporterProvider reporter, string expectedReporter)
    {
        run.Settings.AndroidPaymentsProvider = payments;
        run.Settings.AndroidEventsReporterProvider = reporter;

        run.Start();

        var mapping = run.Settings.GetPlatformMapping(PlatformType.Android_Generic);
        // One start has to carry both choices over. Comparing them as a pair makes a failure show
        // both values at once.
        Assert.Equal((Enum.Parse<PaymentsProvider>(expectedPayments), Enum.Parse<EventsReporterProvider>(expectedReporter)), (mapping.PaymentsProvider, mapping.EventsReporterProvider));
    }
}
