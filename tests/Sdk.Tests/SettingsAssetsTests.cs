/*
 * Checks how platform profiles are looked up, how a loaded mapping is overridden and which
 * defaults the settings start from. The lookup tests build RuntimeAssets from short JSON texts and
 * tell the profiles apart by WrapperScript, which records each one's position. The override test
 * loads the embedded bootstrap settings on two separate hosts to compare a changed copy with a new
 * one. The last two tests compare settings made by the constructor with settings read from nearly
 * empty JSON.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class SettingsAssetsTests
{
    /// <summary>
    /// Builds assets with one entry per name, numbered from zero. The word "empty" adds a null
    /// entry that still uses up its number, so in Profiles("empty", "Web_Poki") the second entry is
    /// "profile 1".
    /// </summary>
    private static RuntimeAssets Profiles(params string[] platforms)
    {
        var list = new List<PlatformMapping?>();
        for (int i = 0; i < platforms.Length; i++)
        {
            list.Add(platforms[i] == "empty" ? null : Json.Read<PlatformMapping>("{ \"PlatformType\": \"" + platforms[i] + "\", \"WrapperScript\": \"profile " + i + "\" }"));
        }

        return new RuntimeAssets(list);
    }

    [Theory]
    [InlineData("Android_Generic", "profile 1")]
    [InlineData("IOS_Generic", "profile 0")]
    [InlineData("Web_Generic", "profile 2")]
    public void The_lookup_takes_the_first_profile_of_the_platform_else_the_first_profile(string asked, string expected)
    {
        // Android_Generic stands at 1 and 3, and the earlier one wins. IOS_Generic is absent, so
        // the lookup falls back to position 0. Web_Generic needs an exact match, so
        // Web_YandexGames at 0 is not taken for it.
        var assets = Profiles("Web_YandexGames", "Android_Generic", "Web_Generic", "Android_Generic");

        Assert.Equal(expected, assets.GetPlatformMapping(Enum.Parse<PlatformType>(asked)).WrapperScript);
    }

    [Fact]
    public void Empty_profile_entries_are_passed_over_and_no_profile_at_all_fails_clearly()
    {
        // The fallback is the first entry that is not null, whatever its platform: asking for
        // Android here yields the Web_Poki profile.
        Assert.Equal("profile 1", Profiles("empty", "Web_Poki").GetPlatformMapping(PlatformType.Android_Generic).WrapperScript);

        // With null entries only, there is nothing to fall back on, and the lookup throws its own
        // message instead of returning null.
        var error = Assert.Throws<InvalidOperationException>(() => Profiles("empty").GetPlatformMapping(PlatformType.Android_Generic));
        Assert.Equal("The runtime assets hold no platform profile.", error.Message);
    }

    [Fact]
    public void Overrides_change_the_loaded_mapping_only()
    {
        var host = new HeadlessHost();
        // Registers the embedded settings with the host's resources, so it has to run before the
        // Load below.
        SdkResources.AddTo(host.Runtime.Resources);
        var settings = host.Runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!;
        var mapping = settings.GetPlatformMapping(PlatformType.Android_Generic);

        // The overrides are made on the mapping object itself, and the assertion below reads them
        // back from that same object.
        mapping.OverrideAds(AdsProvider.Mediation);
        mapping.OverridePayments(PaymentsProvider.XSolla);
        mapping.OverrideEventsReporter(EventsReporterProvider.Firebase);

        Assert.Equal((AdsProvider.Mediation, PaymentsProvider.XSolla, EventsReporterProvider.Firebase), (mapping.AdsProvider, mapping.PaymentsProvider, mapping.EventsReporterProvider));
        // A second host registers and loads the data anew. Finding AdsProvider.None there shows
        // that the override stayed with the first host's objects and did not reach the embedded
        // data.
        var fresh = new HeadlessHost();
        SdkResources.AddTo(fresh.Runtime.Resources);
        var stored = fresh.Runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!.GetPlatformMapping(PlatformType.Android_Generic);
        Assert.Equal(AdsProvider.None, stored.AdsProvider);
    }

    [Theory]
    [InlineData("None", "None")]
    [InlineData("AdMob", "AdMob")]
    [InlineData("Mediation", "Mediation")]
    [InlineData("IronSource", "IronSource")]
    public void Android_ads_choices_name_members_of_the_ads_providers(string android, string provider)
    {
        // The conversion goes by name, not by number, so the two enums may order their members
        // differently. Renaming a member on one side only makes Enum.Parse throw.
        var parsed = Enum.Parse<AdsProvider>(Enum.Parse<AndroidAdsProvider>(android).ToString());

        Assert.Equal(Enum.Parse<AdsProvider>(provider), parsed);
    }

    [Fact]
    public void A_new_runtime_settings_asset_starts_at_its_defaults()
    {
        var settings = new RuntimeSettings();

        Assert.Equal(new[] { "json-data" }, settings.PrefsContainerTags);
        Assert.True(settings.PausePopupAfterCountdown);
        Assert.True(settings.EditorLogger);
        // Joined with "or", so a single flag that starts as true fails the check.
        Assert.False(settings.DebugMode || settings.EditorAdsError || settings.EditorAdblockDetected || settings.EditorDeviceIsMobile || settings.YandexGamesDomainSDK);
        Assert.Equal(WebLogoType.ThreeJs, settings.WebLogoType);
        Assert.Equal(LanguageType.English, settings.LanguageType);
        Assert.Equal(DeviceType.Unknown, settings.EditorDeviceType);
        Assert.Equal(RotationLockType.None, settings.RotationLock);
        Assert.Equal(DecompressionFallbackType.Automatic, settings.DecompressionFallbackType);
        Assert.Equal(0, settings.MobileAspectRatioX + settings.MobileAspectRatioY + settings.DesktopAspectRatioX + settings.DesktopAspectRatioY);
        Assert.Null(settings.WebIcon);
        Assert.Null(settings.WebBackground);
        string[] identifiers =
        {
            settings.WebBuildsFolder, settings.WebBuildsName, settings.YandexGameId, settings.YandexBannerId,
            settings.YandexInterstitialDesktopId, settings.YandexInterstitialMobileId, settings.YandexRewardedDesktopId,
            settings.YandexRewardedMobileId, settings.GameDistributionId, settings.AppodealAndroidAppKey,
            settings.AppodealIOSAppKey, settings.IronSourceAppKey, settings.AdMobAndroidBannerId, settings.AdMobIPhoneBannerId,
            settings.AdMobAndroidInterstitialId, settings.AdMobIPhoneInterstitialId, settings.AdMobAndroidRewardedId,
            settings.AdMobIPhoneRewardedId,
        };
        // Identifiers that are not set are empty strings, unlike the icon and background above,
        // which start as null.
        Assert.All(identifiers, id => Assert.Equal(string.Empty, id));
    }

    [Fact]
    public void Fields_missing_from_the_data_keep_their_constructor_defaults()
    {
        var settings = Json.Read<RuntimeSettings>("""{ "DebugMode": true }""");
        var mapping = Json.Read<PlatformMapping>("{}");

        Assert.True(settings.DebugMode);
        // This is the telling field: its default is true, so a reader that set absent booleans to
        // false would fail here.
        Assert.True(settings.EditorLogger);
        Assert.Equal(new[] { "json-data" }, settings.PrefsContainerTags);
        // An empty object still gives a usable mapping, with an Unknown platform, a Minimal
        // overlay and no wrapper script.
        Assert.Equal((PlatformType.Unknown, LoggerProvider.None, OverlayMode.Minimal, null, false), (mapping.PlatformType, mapping.LoggerProvider, mapping.OverlayMode, mapping.WrapperScript, mapping.DecompressionFallback));
    }
}
