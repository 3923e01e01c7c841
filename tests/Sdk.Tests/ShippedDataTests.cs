/*
 * Guards the content of the SDK's embedded data, so that an edit which drops a text, style,
 * template or provider fails a test. The constructor registers the data with a new host and loads
 * the bootstrap settings, from which the tests reach the platform mapping, runtime assets,
 * localization and fonts. The runtime settings and the custom template folder are read from the
 * same host by their own paths. Where an enum or a type's fields can be enumerated, the tests do
 * so, and new members are covered without an edit here.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace Sdk.Tests;

/// <summary>The SDK's own embedded settings, read through the engine's resources as at start-up.</summary>
public class ShippedDataTests
{
    /// <summary>
    /// These 19 keys have to match the shipped table exactly, since one test looks up each key and
    /// also compares the counts. A text added to the data needs its key here as well.
    /// </summary>
    private static readonly string[] OverlayKeys =
    {
        "PauseStartsIn", "AdStartsIn", "Interstitial", "Close", "Rewarded", "Success", "Cancel", "Purchase",
        "PurchaseWithConsume", "PurchaseWithoutConsume", "LoadingAds", "WaitingPurchase", "AdsNotReady", "Continue",
        "ReturnToGame", "RewardedError", "TakeReward", "PauseMessage", "PauseTapContinueMessage",
    };

    private readonly HeadlessHost host = new();
    private readonly BootstrapSettings bootstrap;

    public ShippedDataTests()
    {
        // Registration has to come before the load. The null-forgiving mark on the next line hides
        // a failed load until a test first uses the field.
        SdkResources.AddTo(host.Runtime.Resources);
        bootstrap = host.Runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!;
    }

    private RuntimeAssets Assets => bootstrap.RuntimeAssets!;

    [Fact]
    public void The_bootstrap_settings_choose_mediation_ads_on_android()
    {
        // The bootstrap settings hold this choice apart from the platform mapping, whose own
        // AdsProvider is still None in the same data.
        Assert.Equal(AndroidAdsProvider.Mediation, bootstrap.AndroidAdsProvider);
        Assert.Equal(AndroidPaymentsProvider.None, bootstrap.AndroidPaymentsProvider);
        Assert.Equal(AndroidEventsReporterProvider.None, bootstrap.AndroidEventsReporterProvider);
    }

    [Fact]
    public void The_android_mapping_names_the_engine_backed_providers_and_none_elsewhere()
    {
        var mapping = bootstrap.GetPlatformMapping(PlatformType.Android_Generic);

        // The lookup falls back to another profile when the platform has none, so this line proves
        // that the data really holds an Android entry.
        Assert.Equal(PlatformType.Android_Generic, mapping.PlatformType);
        Assert.Equal((LoggerProvider.Engine, PauseEventsProvider.Engine), (mapping.LoggerProvider, mapping.PauseEventsProvider));
        Assert.Equal((AudioProvider.Engine, LanguageProvider.Engine, PrefsProvider.Engine), (mapping.AudioProvider, mapping.LanguageProvider, mapping.PrefsProvider));
        Assert.Equal((DeviceInfoProvider.Engine, DeviceCursorProvider.Engine, DeviceBrowserProvider.Engine), (mapping.DeviceInfoProvider, mapping.DeviceCursorProvider, mapping.DeviceBrowserProvider));
        Assert.Equal((TimeScaleProvider.Engine, DateTimeProvider.Engine), (mapping.TimeScaleProvider, mapping.DateTimeProvider));
        // None is the stored value for each service without an engine-backed provider. The Android
        // ads choice is not reflected here, because it sits in the bootstrap settings.
        Assert.Equal((AdsProvider.None, PaymentsProvider.None, FlagsProvider.None, PlatformProvider.None), (mapping.AdsProvider, mapping.PaymentsProvider, mapping.FlagsProvider, mapping.PlatformProvider));
        Assert.Equal((PlayerProvider.None, SocialsProvider.None, AddressablesProvider.None), (mapping.PlayerProvider, mapping.SocialsProvider, mapping.AddressablesProvider));
        Assert.Equal((GameReadyProvider.None, EventsReporterProvider.None, GameplayReporterProvider.None), (mapping.GameReadyProvider, mapping.EventsReporterProvider, mapping.GameplayReporterProvider));
        Assert.Equal(OverlayMode.Minimal, mapping.OverlayMode);
    }

    [Fact]
    public void The_shipped_runtime_settings_are_at_their_defaults()
    {
        var loaded = host.Runtime.Resources.Load<RuntimeSettings>(SdkResources.RuntimeSettingsPath)!;
        var fresh = new RuntimeSettings();

        // Reflection goes through the public fields, so a field added to RuntimeSettings is
        // compared without touching this test.
        foreach (var field in typeof(RuntimeSettings).GetFields())
        {
            // GetFields also returns public fields inherited from base classes. Those are not
            // settings and may differ between a loaded and a constructed object, so they are left
            // out.
            if (field.DeclaringType != typeof(RuntimeSettings))
            {
                continue;
            }

            object? expected = field.GetValue(fresh);
            object? actual = field.GetValue(loaded);
            // Lists are compared by their strings in order, so it does not matter that the two
            // settings may hold different list objects.
            if (expected is List<string> list)
            {
                Assert.Equal(list, (List<string>)actual!);
            }
            else
            {
                Assert.Equal(expected, actual);
            }
        }
    }

    [Fact]
    public void The_runtime_assets_carry_the_default_templates_styles_and_loading_circle()
    {
        Assert.NotNull(Assets.DefaultPauseTemplate);
        Assert.NotNull(Assets.DefaultProductsTemplate);
        Assert.NotNull(Assets.DefaultRewardsTemplate);
        Assert.All(
            new[] { Assets.ShadowStyle, Assets.MessageStyle, Assets.GreenButtonStyle, Assets.RedButtonStyle, Assets.YellowButtonStyle, Assets.RotationLockStyle, Assets.HeaderStyle, Assets.NotificationStyle },
            style => Assert.NotNull(style));
        // A missing texture and one without a name both fail here, because the null-conditional
        // access turns the first into a null name.
        Assert.False(string.IsNullOrEmpty(Assets.LoadingCircleTexture?.name));
        Assert.False(string.IsNullOrEmpty(Assets.LoadingCircleMaterial?.name));
    }

    [Fact]
    public void The_text_styles_are_engine_gui_styles_with_the_font_left_to_the_language()
    {
        GuiStyle notification = Assets.NotificationStyle!;
        GuiStyle green = Assets.GreenButtonStyle!;

        Assert.Equal(TextAlignment.MiddleLeft, notification.Alignment);
        Assert.True(notification.Padding.Left > 0);
        // The style carries no font of its own, which leaves the choice to the current language.
        Assert.Null(notification.Font);
        Assert.Equal(Color.White, notification.Normal.TextColor);
        // Only the balance of the channels is checked, so the shade may change as long as green
        // outweighs red.
        Assert.True(green.Normal.BackgroundColor.G > green.Normal.BackgroundColor.R);
    }

    [Fact]
    public void The_default_templates_are_not_taken_for_custom_ones()
    {
        // Loading by the base class would pick up any derived template in the folder, so a default
        // template moved there would be found as a custom one.
        Assert.Empty(host.Runtime.Resources.LoadAll<BasePauseTemplate>(SdkResources.CustomTemplatesFolder));
        Assert.Empty(host.Runtime.Resources.LoadAll<BaseProductsTemplate>(SdkResources.CustomTemplatesFolder));
        Assert.Empty(host.Runtime.Resources.LoadAll<BaseRewardsTemplate>(SdkResources.CustomTemplatesFolder));
    }

    [Fact]
    public void Every_overlay_key_has_a_text_in_all_fifteen_languages()
    {
        var table = Assets.Localization!.Table;
        foreach (string key in OverlayKeys)
        {
            var entry = table[key];
            Assert.NotNull(entry);
            // The loop runs over the enum itself, so a new language fails until each key has a
            // text for it.
            foreach (var language in Enum.GetValues<LanguageType>())
            {
                // Blank text counts as missing, and the message names the key and language of the
                // gap.
                Assert.False(string.IsNullOrWhiteSpace(entry[language]), key + " in " + language);
            }
        }

        // The loop above finds missing keys; this count finds surplus ones.
        Assert.Equal(OverlayKeys.Length, table.Texts.Count);
    }

    [Theory]
    [InlineData("PauseStartsIn")]
    [InlineData("AdStartsIn")]
    public void Each_countdown_text_has_its_placeholder_in_every_language(string key)
    {
        var entry = Assets.Localization!.Table[key]!;

        // The placeholder is matched literally, with three separate dots in brackets. A
        // translation that uses the single ellipsis character fails.
        Assert.All(Enum.GetValues<LanguageType>(), language => Assert.Contains("[...]", entry[language], StringComparison.Ordinal));
    }

    [Fact]
    public void The_fonts_cover_the_scripts_the_base_font_lacks()
    {
        var fonts = Assets.Localization!.Fonts;

        Assert.NotNull(fonts.baseFont);
        // The indexer has to return the language's own font object, and the reference checks below
        // make sure that it is not the base font under another name.
        Assert.Same(fonts.japaneseFont, fonts[LanguageType.Japanese]);
        Assert.NotSame(fonts.baseFont, fonts.japaneseFont);
        Assert.NotSame(fonts.baseFont, fonts.chineseFont);
        Assert.NotSame(fonts.baseFont, fonts.koreanFont);
    }
}
