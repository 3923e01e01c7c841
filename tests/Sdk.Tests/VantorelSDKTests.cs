/*
 * Checks how VantorelSDK.Initialize builds the facade from a factory and a platform mapping, and
 * what the static accessors do before, during and after that. The tests pass in a
 * RecordingFactory, then read its Journal for the order of events and its Built dictionary for the
 * objects the accessors should return. The facade is static state shared by the whole process, so
 * it is reset around each test. Failure cases compare exact messages and parameter names, so
 * rewording or renaming those in the SDK breaks tests here.
 */
using harrowfen.VantorelGames;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so no other member
/// can reset or initialise the static facade in the middle of a test.
/// </summary>
[Collection(FacadeCollection.Name)]
public sealed class VantorelSDKTests : IDisposable
{
    /// <summary>
    /// Expected from an accessor in three situations: before Initialize, while it is still running,
    /// and after it has failed.
    /// </summary>
    private const string NotInitialized = "VantorelSDK must be initialized before use.";

    /// <summary>
    /// Names only some providers; the others take their defaults, which the expected journal shows,
    /// such as "Audio by Engine" and "Payments by None".
    /// </summary>
    private static readonly PlatformMapping AndroidMapping = Json.Read<PlatformMapping>(
        """{ "PlatformType": "Android_Generic", "LoggerProvider": "Engine", "PauseEventsProvider": "Engine", "AdsProvider": "Mediation" }""");

    /// <summary>
    /// xUnit constructs the class anew for each test, so this clears any facade left behind by
    /// tests that ran earlier.
    /// </summary>
    public VantorelSDKTests() => VantorelSDK.ResetForTests();

    /// <summary>
    /// Runs after a failed test as well, so a half-finished scenario does not reach the next one.
    /// </summary>
    public void Dispose() => VantorelSDK.ResetForTests();

    [Fact]
    public void The_construction_calls_each_factory_operation_once_in_order_with_its_log_lines()
    {
        // The factory's defaults supply the facts logged below: Computer_Linux, False, Unknown and
        // German.
        var factory = new RecordingFactory();

        VantorelSDK.Initialize(factory, AndroidMapping);

        // Compares length and order, so an added, missing or moved step fails. The provider lines
        // come before the calls they announce, except for the logger's, which follows
        // CreateLogger. The pause, rewards and products templates are resolved just before the
        // modules created after them. The version line is literal and has to change together with
        // the SDK's version, and the root event must stay last.
        Assert.Equal(
            new[]
            {
                "call CreateDependencyContainer",
                "call CreateEventAggregator",
                "call CreateEventDispatcher",
                "call CreateJSCallbacks",
                "call CreateLogger",
                "log VantorelSDK: Logger by Engine.",
                "log VantorelSDK: Version is 3.17.13.",
                "log VantorelSDK: Audio by Engine.",
                "call CreateAudio",
                "log VantorelSDK: TimeScale by Engine.",
                "log VantorelSDK: DateTime by Engine.",
                "call CreateTime",
                "log VantorelSDK: PauseEvents by Engine.",
                "call ResolvePauseTemplate",
                "call CreatePauseEvents",
                "log VantorelSDK: GameReady by None.",
                "log VantorelSDK: EventsReporter by None.",
                "log VantorelSDK: GameplayReporter by None.",
                "call CreateAnalytics",
                "log VantorelSDK: DeviceInfo by Engine.",
                "log VantorelSDK: DeviceCursor by Engine.",
                "log VantorelSDK: DeviceBrowser by Engine.",
                "call CreateDevice",
                "log VantorelSDK: Device is Computer_Linux.",
                "log VantorelSDK: Device mobile is False.",
                "log VantorelSDK: Prefs by Engine.",
                "call CreatePrefs",
                "log VantorelSDK: Flags by None.",
                "call CreateFlags",
                "log VantorelSDK: Platform by None.",
                "call CreatePlatform",
                "log VantorelSDK: Platform is Unknown.",
                "log VantorelSDK: Language by Engine.",
                "call CreateLanguage",
                "log VantorelSDK: Language is German.",
                "log VantorelSDK: Player by None.",
                "call CreatePlayer",
                "log VantorelSDK: Socials by None.",
                "call CreateSocials",
                "log VantorelSDK: Ads by Mediation.",
                "call ResolveRewardsTemplate",
                "call CreateAds",
                "log VantorelSDK: Payments by None.",
                "call ResolveProductsTemplate",
                "call CreatePayments",
                "log VantorelSDK: Addressables by None.",
                "call CreateRemote",
                "call CreateOverlay",
                "log VantorelSDK: Broadcasting constructor success.",
                "publish RootMasterEvent Constructor Success",
            },
            factory.Journal);
    }

    /// <summary>
    /// The names are parsed into enum values and expected back unchanged in the log. The second row
    /// expects Web_VK_Play although the mapping says Android_Generic, which shows that the logged
    /// platform comes from the platform module and not from the mapping.
    /// </summary>
    [Theory]
    [InlineData("Mobile_Android", true, "Android_Generic", "Japanese", "True")]
    [InlineData("Unknown", false, "Web_VK_Play", "French", "False")]
    public void Module_facts_are_logged_as_member_names_and_truth_words(string device, bool mobile, string platform, string language, string mobileWord)
    {
        var factory = new RecordingFactory
        {
            DeviceType = Enum.Parse<DeviceType>(device),
            DeviceIsMobile = mobile,
            PlatformCurrent = Enum.Parse<PlatformType>(platform),
            LanguageCurrent = Enum.Parse<LanguageType>(language),
        };

        VantorelSDK.Initialize(factory, AndroidMapping);

        Assert.Contains("log VantorelSDK: Device is " + device + ".", factory.Journal);
        Assert.Contains("log VantorelSDK: Device mobile is " + mobileWord + ".", factory.Journal);
        Assert.Contains("log VantorelSDK: Platform is " + platform + ".", factory.Journal);
        Assert.Contains("log VantorelSDK: Language is " + language + ".", factory.Journal);
    }

    [Fact]
    public void Each_accessor_hands_out_what_its_factory_operation_built()
    {
        var factory = new RecordingFactory();
        VantorelSDK.Initialize(factory, AndroidMapping);

        // Reference equality matters here: a wrapper or a second fake of the same interface would
        // fail.
        Assert.Same(factory.Built["CreateAds"], VantorelSDK.Ads);
        Assert.Same(factory.Built["CreateAnalytics"], VantorelSDK.Analytics);
        Assert.Same(factory.Built["CreateAudio"], VantorelSDK.Audio);
        Assert.Same(factory.Built["CreateDevice"], VantorelSDK.Device);
        Assert.Same(factory.Built["CreateFlags"], VantorelSDK.Flags);
        Assert.Same(factory.Built["CreateLanguage"], VantorelSDK.Language);
        Assert.Same(factory.Built["CreatePayments"], VantorelSDK.Payments);
        Assert.Same(factory.Built["CreatePlatform"], VantorelSDK.Platform);
        Assert.Same(factory.Built["CreatePlayer"], VantorelSDK.Player);
        Assert.Same(factory.Built["CreatePrefs"], VantorelSDK.Prefs);
        Assert.Same(factory.Built["CreateRemote"], VantorelSDK.Remote);
        Assert.Same(factory.Built["CreateSocials"], VantorelSDK.Socials);
        Assert.Same(factory.Built["CreateTime"], VantorelSDK.Time);
    }

    [Fact]
    public void Accessors_fail_before_and_during_the_construction()
    {
        Exception? during = null;
        // The hook runs inside CreateAudio, with the facade partly built. Record.Exception catches
        // what the accessor throws, so the construction can go on and the exception can be
        // examined afterwards.
        var factory = new RecordingFactory { DuringConstruction = () => during = Record.Exception(() => VantorelSDK.Ads) };

        var before = Assert.Throws<InvalidOperationException>(() => VantorelSDK.Time);
        VantorelSDK.Initialize(factory, AndroidMapping);

        Assert.Equal(NotInitialized, before.Message);
        // The type check also fails on null, so it catches a hook that never ran or an accessor
        // that did not throw.
        Assert.Equal(NotInitialized, Assert.IsType<InvalidOperationException>(during).Message);
    }

    [Fact]
    public void A_null_factory_is_rejected_by_name_and_nothing_is_built()
    {
        var error = Assert.Throws<ArgumentNullException>(() => VantorelSDK.Initialize(null!, AndroidMapping));

        // This is the name of the parameter in Initialize, so renaming it there breaks this check.
        Assert.Equal("bootstrapFactory", error.ParamName);
        Assert.False(VantorelSDK.IsInitialized);
    }

    [Fact]
    public void A_null_mapping_is_rejected_before_the_factory_builds_anything()
    {
        var factory = new RecordingFactory();

        var error = Assert.Throws<ArgumentNullException>(() => VantorelSDK.Initialize(factory, null!));

        Assert.Equal("platformMapping", error.ParamName);
        // An empty journal proves that the mapping is checked before the first factory call, not
        // when a provider is first looked up.
        Assert.Empty(factory.Journal);
        Assert.False(VantorelSDK.IsInitialized);
    }

    [Fact]
    public void A_second_initialize_fails_and_calls_nothing_on_its_factory()
    {
        var first = new RecordingFactory();
        var second = new RecordingFactory();
        VantorelSDK.Initialize(first, AndroidMapping);

        var error = Assert.Throws<InvalidOperationException>(() => VantorelSDK.Initialize(second, AndroidMapping));

        Assert.Equal("VantorelSDK instance already exists!", error.Message);
        // The refusal must come before the second factory is touched, and the check below shows
        // that the first facade stays in use.
        Assert.Empty(second.Journal);
        Assert.Same(first.Built["CreateAds"], VantorelSDK.Ads);
    }

    [Fact]
    public void An_initialize_from_inside_the_construction_fails_and_builds_no_second_facade()
    {
        var nested = new RecordingFactory();
        Exception? during = null;
        // Initialize is called again from within CreateAudio. At that moment the accessors still
        // report an uninitialised SDK, yet a second Initialize must already be refused, so the
        // facade has to tell "being built" apart from both "absent" and "ready".
        var outer = new RecordingFactory
        {
            DuringConstruction = () => during = Record.Exception(() => VantorelSDK.Initialize(nested, AndroidMapping)),
        };

        VantorelSDK.Initialize(outer, AndroidMapping);

        var error = Assert.IsType<InvalidOperationException>(during);
        Assert.Equal("VantorelSDK instance already exists!", error.Message);
        Assert.Empty(nested.Journal);
        // The refused inner call must not disturb the outer one, which finishes and serves its own
        // modules.
        Assert.Same(outer.Built["CreateAds"], VantorelSDK.Ads);
    }

    [Fact]
    public void A_failing_step_leaves_the_facade_unbuilt()
    {
        // The text is only a sample; the check below compares the exception object itself, so
        // wrapping or replacing it on the way out fails.
        var failure = new InvalidOperationException("No registration for type IPrefs found.");
        var factory = new RecordingFactory { FailingOperation = "CreateLanguage", FailAt = failure };

        var thrown = Assert.Throws<InvalidOperationException>(() => VantorelSDK.Initialize(factory, AndroidMapping));

        Assert.Same(failure, thrown);
        Assert.False(VantorelSDK.IsInitialized);
        // Audio is created before the failing language step, so its module already existed; the
        // accessor must refuse all the same.
        Assert.Equal(NotInitialized, Assert.Throws<InvalidOperationException>(() => VantorelSDK.Audio).Message);
        // The journal does hold calls and log lines up to the failure, but the success broadcast
        // must not be among them.
        Assert.DoesNotContain(factory.Journal, line => line.StartsWith("publish", StringComparison.Ordinal));
    }
}
