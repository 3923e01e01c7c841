/*
 * Checks which modules BootstrapFactory picks for a PlatformMapping and that the dependency
 * containers it creates are separate and empty. The choice test compares the whole ordered list in
 * factory.Choices, so a module that is added, dropped or moved fails it as surely as a wrong one.
 * No creation step is called before that, which means the choices already stand when the
 * constructor returns.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.FactoryModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Factory;

/// <summary>The three choices that follow the platform mapping; every other group has one module.</summary>
public sealed class BootstrapFactoryChoiceTests
{
    // Every group after the ads one, in the order of the set-up steps.
    private static readonly string[] FixedModules =
    {
        "EngineTimeScale", "EngineDateTime", "DecoyGameReady", "DecoyEventsReporter", "DecoyGameplayReporter",
        "EngineDeviceInfo", "EngineDeviceCursor", "EngineDeviceBrowser", "DecoyFlags", "EngineLanguage", "DecoyPlatform",
        "DecoyPlayer", "DecoySocials", "DecoyPayments", "EnginePrefs", "DecoyRemoteAddressables", "EngineRemoteBundles",
        "EngineRemoteStreaming", "OverlayMinimal", "JSCallbacks",
    };

    /// <summary>
    /// Among these ads values only Mediation leads to a module of its own; AdMob, YandexGames,
    /// IronSource and None all end in DecoyAds. The logger and pause values are also crossed, so
    /// that neither can follow the other.
    /// </summary>
    [Theory]
    [InlineData("Engine", "Engine", "Mediation", "Minimal", "EngineLogger", "EnginePauseEvents", "MediationAds")]
    [InlineData("None", "None", "None", "Minimal", "DecoyLogger", "DecoyPauseEvents", "DecoyAds")]
    [InlineData("Engine", "None", "AdMob", "Everything", "EngineLogger", "DecoyPauseEvents", "DecoyAds")]
    [InlineData("None", "Engine", "YandexGames", "Everything", "DecoyLogger", "EnginePauseEvents", "DecoyAds")]
    [InlineData("Engine", "Engine", "IronSource", "Minimal", "EngineLogger", "EnginePauseEvents", "DecoyAds")]
    public void The_mapping_chooses_logger_pause_events_and_ads_and_nothing_else(
        string logger, string pauseEvents, string ads, string overlayMode, string expectedLogger, string expectedPauseEvents, string expectedAds)
    {
        // FlagsProvider and PrefsProvider name other platforms on purpose: the expected list still
        // holds DecoyFlags and EnginePrefs. With the $$ prefix single braces are plain JSON text
        // and only double braces insert a value.
        var mapping = Json.Read<PlatformMapping>(
            $$"""{ "LoggerProvider": "{{logger}}", "PauseEventsProvider": "{{pauseEvents}}", "AdsProvider": "{{ads}}", "OverlayMode": "{{overlayMode}}", "FlagsProvider": "YandexGames", "PrefsProvider": "CrazyGames" }""");

        var factory = new BootstrapFactory(mapping, new RuntimeAssets(), new RuntimeSettings(), new HeadlessHost().Runtime);

        Assert.Equal(new[] { expectedLogger, expectedPauseEvents, "EngineAudio", expectedAds }.Concat(FixedModules), factory.Choices);
    }

    [Fact]
    public void Each_container_the_factory_creates_is_new_and_empty()
    {
        var factory = new BootstrapFactory(new PlatformMapping(), new RuntimeAssets(), new RuntimeSettings(), new HeadlessHost().Runtime);

        var first = factory.CreateDependencyContainer();
        var second = factory.CreateDependencyContainer();

        Assert.NotSame(first, second);
        // The factory was given a RuntimeAssets, yet a container fresh from this call knows
        // nothing of it.
        Assert.Throws<InvalidOperationException>(() => first.Resolve<RuntimeAssets>());
    }
}
