/*
 * Bundles the assets the SDK needs at run time and picks the provider mapping for a platform. The
 * templates, styles and textures are plain nullable fields, so a reader must allow for one that
 * was never filled.
 */
using System.Text.Json.Serialization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The platform mappings, the default templates, the localization and the overlay's looks.</summary>
internal sealed class RuntimeAssets : DataAsset
{
    /// <summary>
    /// JsonInclude lets the serializer reach this private field; the data has to use the field's
    /// own name.
    /// </summary>
    [JsonInclude]
    private List<PlatformMapping?>? platformProfiles = new();

    public DefaultPauseTemplate? DefaultPauseTemplate;
    public DefaultProductsTemplate? DefaultProductsTemplate;
    public DefaultRewardsTemplate? DefaultRewardsTemplate;
    public Localization? Localization;
    public ElementStyle? ShadowStyle;
    public ElementStyle? MessageStyle;
    public ElementStyle? GreenButtonStyle;
    public ElementStyle? RedButtonStyle;
    public ElementStyle? YellowButtonStyle;
    public ElementStyle? RotationLockStyle;
    public ElementStyle? HeaderStyle;
    public ElementStyle? NotificationStyle;
    public TextureImage? LoadingCircleTexture;
    public OverlayMaterial? LoadingCircleMaterial;

    /// <summary>
    /// Declaring the list constructor below removes the implicit parameterless one, so it is
    /// spelled out here.
    /// </summary>
    public RuntimeAssets()
    {
    }

    internal RuntimeAssets(List<PlatformMapping?> platformProfiles) => this.platformProfiles = platformProfiles;

    /// <summary>The first profile of the platform, else the first profile; empty entries (and a list read as null) are passed over.</summary>
    public IPlatformMapping GetPlatformMapping(PlatformType platformType)
    {
        PlatformMapping? first = null;
        var profiles = platformProfiles ?? [];
        for (int i = 0; i < profiles.Count; i++)
        {
            var profile = profiles[i];
            if (profile is null)
            {
                continue;
            }

            if (profile.PlatformType == platformType)
            {
                return profile;
            }

            // Remembers only the earliest non-null profile as the fallback. With entries null, A,
            // B and a platform that neither A nor B names, the result is A.
            first ??= profile;
        }

        return first ?? throw new InvalidOperationException("The runtime assets hold no platform profile.");
    }
}
