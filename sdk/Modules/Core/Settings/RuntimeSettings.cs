/*
 * Gathers the SDK's adjustable values in one data asset of public fields, with no logic of its
 * own. The initializers give the starting values, and loaded data or code may then overwrite them,
 * since nothing here checks or guards a write. Checks on a number's range or an identifier's form
 * are therefore left to whoever reads the value.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Switches, editor simulation values, web build values and outside network identifiers.</summary>
internal sealed class RuntimeSettings : DataAsset
{
    public RotationLockType RotationLock = RotationLockType.None;
    public bool PausePopupAfterCountdown = true;
    public bool DebugMode;
    /// <summary>
    /// Without initializers these four start at 0, so a reader that divides X by Y has to deal with
    /// a zero Y first.
    /// </summary>
    public int MobileAspectRatioX;
    public int MobileAspectRatioY;
    public int DesktopAspectRatioX;
    public int DesktopAspectRatioY;
    public LanguageType LanguageType = LanguageType.English;
    public bool EditorLogger = true;
    public bool EditorAdsError;
    public bool EditorAdblockDetected;
    public DeviceType EditorDeviceType = DeviceType.Unknown;
    public bool EditorDeviceIsMobile;
    public string WebBuildsFolder = string.Empty;
    public string WebBuildsName = string.Empty;
    public WebLogoType WebLogoType = WebLogoType.ThreeJs;
    public TextureImage? WebIcon;
    public TextureImage? WebBackground;
    public DecompressionFallbackType DecompressionFallbackType = DecompressionFallbackType.Automatic;
    /// <summary>
    /// The initializer runs for each instance, so adding a tag to one settings object doesn't reach
    /// another.
    /// </summary>
    public List<string> PrefsContainerTags = new() { "json-data" };
    public bool YandexGamesDomainSDK;
    public string YandexGameId = string.Empty;
    public string YandexBannerId = string.Empty;
    public string YandexInterstitialDesktopId = string.Empty;
    public string YandexInterstitialMobileId = string.Empty;
    public string YandexRewardedDesktopId = string.Empty;
    public string YandexRewardedMobileId = string.Empty;
    public string GameDistributionId = string.Empty;
    public string AppodealAndroidAppKey = string.Empty;
    public string AppodealIOSAppKey = string.Empty;
    public string IronSourceAppKey = string.Empty;
    public string AdMobAndroidBannerId = string.Empty;
    public string AdMobIPhoneBannerId = string.Empty;
    public string AdMobAndroidInterstitialId = string.Empty;
    public string AdMobIPhoneInterstitialId = string.Empty;
    public string AdMobAndroidRewardedId = string.Empty;
    public string AdMobIPhoneRewardedId = string.Empty;
}
