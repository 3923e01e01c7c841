/*
 * Checks modules that the test registers and stacks on a BareOverlay by hand. Each case builds one
 * module, announces a language, shows the module, steps a frame and compares the drawn texts and
 * fonts. It then clicks the centre of each filled box and expects the journal to stay empty and
 * the module to stay visible.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

/// <summary>The modules kept for other overlay variants: built by hand here, since the minimal overlay never builds them.</summary>
public class OtherVariantModuleTests
{
    private readonly HeadlessHost host = new(rethrow: true);
    private readonly EventAggregator aggregator = new();
    private readonly RuntimeAssets assets;
    private readonly BareOverlay overlay;
    private readonly EventJournal journal;

    public OtherVariantModuleTests()
    {
        assets = OverlayRig.LoadShippedAssets(host.Runtime);
        journal = new EventJournal(aggregator, () => host.Runtime.Clock.RealTimeExact);
        overlay = new BareOverlay(aggregator, new EventDispatcher(host.Runtime), assets, host.Runtime);
    }

    /// <summary>
    /// The Korean and Chinese texts are read from the shipped localization by key, while the other
    /// rows hold literals and so also pin the shipped wording.
    /// </summary>
    public static TheoryData<string, LanguageType, string[], string> Modules => new()
    {
        { nameof(ShadowPause), LanguageType.English, new[] { "Paused" }, "Latin" },
        { nameof(ShadowPauseTapContinue), LanguageType.Japanese, new[] { "タップして続ける" }, "Japanese" },
        { nameof(MessageLoadingAds), LanguageType.English, new[] { "Loading ad..." }, "Latin" },
        { nameof(MessageWaitingPurchase), LanguageType.Korean, new[] { Korean("WaitingPurchase") }, "Korean" },
        { nameof(PopupAdsNotReady), LanguageType.English, new[] { "Ad is not ready yet", "Continue" }, "Latin" },
        { nameof(PopupPauseContinue), LanguageType.English, new[] { "Return to game", "Continue" }, "Latin" },
        { nameof(PopupRewardedError), LanguageType.Chinese, new[] { Chinese("RewardedError"), Chinese("TakeReward") }, "Chinese" },
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void Each_shows_its_texts_in_the_language_font_and_its_buttons_report_nothing(string module, LanguageType language, string[] texts, string font)
    {
        // Each arm passes its concrete type to Register, so T is inferred as that class and not as
        // OverlayModule; the container looks modules up by this type. The last arm takes
        // PopupRewardedError, and with it any name not listed above.
        OverlayModule built = module switch
        {
            nameof(ShadowPause) => Register(new ShadowPause(assets, host.Runtime)),
            nameof(ShadowPauseTapContinue) => Register(new ShadowPauseTapContinue(assets, host.Runtime)),
            nameof(MessageLoadingAds) => Register(new MessageLoadingAds(assets, host.Runtime)),
            nameof(MessageWaitingPurchase) => Register(new MessageWaitingPurchase(assets, host.Runtime)),
            nameof(PopupAdsNotReady) => Register(new PopupAdsNotReady(aggregator, assets, host.Runtime)),
            nameof(PopupPauseContinue) => Register(new PopupPauseContinue(aggregator, assets, host.Runtime)),
            _ => Register(new PopupRewardedError(aggregator, assets, host.Runtime)),
        };
        // Published after registration, because the language reaches the modules registered at
        // that moment.
        aggregator.Publish(new LanguageMasterEvent(language));
        built.Visible = true;

        host.Step();
        // Copied to an array before the clicks, since each click steps further frames and the draw
        // list is filled anew.
        var drawn = host.Runtime.Ui.DrawList.Commands.ToArray();
        var shown = Array.FindAll(drawn, c => c.Kind == ScreenDrawKind.Text);
        foreach (var c in Array.FindAll(drawn, c => c.Kind == ScreenDrawKind.FillRect))
        {
            ClickAt(c.Rect.Center);
        }

        Assert.Equal(texts, Array.ConvertAll(shown, c => c.Text!));
        Assert.All(shown, c => Assert.Equal(font, c.Font?.Name));
        Assert.Empty(journal.Entries);
        Assert.True(built.Visible);
    }

    private static string Korean(string key) => Text(key, LanguageType.Korean);

    private static string Chinese(string key) => Text(key, LanguageType.Chinese);

    /// <summary>
    /// Uses a host of its own because the theory data is static and is built without the instance's
    /// assets.
    /// </summary>
    private static string Text(string key, LanguageType language)
    {
        var runtime = new HeadlessHost().Runtime;
        return OverlayRig.LoadShippedAssets(runtime).Localization!.Table[key, language];
    }

    /// <summary>
    /// Registration has to come first: stacking a type the container does not know throws
    /// InvalidOperationException.
    /// </summary>
    private T Register<T>(T module)
        where T : OverlayModule
    {
        overlay.Container.Register(module);
        overlay.Container.StackModule<T>();
        return module;
    }

    /// <summary>
    /// MoveMouse takes a distance, so the present position is subtracted from the target. Press and
    /// release get a frame each, so that the module sees a whole click.
    /// </summary>
    private void ClickAt(System.Numerics.Vector2 at)
    {
        var input = host.InputDevice;
        input.MoveMouse(at - input.MousePosition);
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }
}
