namespace MarketBrawl.Engine;

/// <summary>
/// The runtime's global graphics quality. Writing a value that is already in force changes nothing;
/// out-of-range values are clamped and not-a-number is ignored. <see cref="Version"/> grows with every
/// real change, so the renderer can react once instead of comparing every field every frame. Camera far
/// clip and terrain detail distance belong to the camera and terrain components, not here.
/// </summary>
public sealed class QualitySettings
{
    public const int MaxVSyncCount = 4;
    public const int MaxTextureMipLimit = 3;
    public const int MaxPixelLightCount = 64;
    public const int MaxAntiAliasingSamples = 8;
    public const float MinLodBias = 0.01f;
    public const float MaxLodBias = 16f;
    public const float MaxShadowDistance = 100000f;

    private int vSyncCount = 1;
    private ShadowMode shadows = ShadowMode.HardAndSoft;
    private float shadowDistance = 150f;
    private ShadowMapResolution shadowResolution = ShadowMapResolution.Medium;
    private int pixelLightCount = 4;
    private float lodBias = 1f;
    private int textureMipLimit;
    private int antiAliasingSamples;
    private bool softParticles;
    private bool softVegetation = true;
    private bool realtimeReflectionProbes = true;

    /// <summary>Grows by one with every change of any setting.</summary>
    public int Version { get; private set; }

    /// <summary>Vertical blanks to wait per frame: 0 off, 1 every blank, up to <see cref="MaxVSyncCount"/>.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set => SetInt(ref vSyncCount, MathX.Clamp(value, 0, MaxVSyncCount));
    }

    public ShadowMode Shadows
    {
        get => shadows;
        set
        {
            var clamped = value < ShadowMode.Off ? ShadowMode.Off : value > ShadowMode.HardAndSoft ? ShadowMode.HardAndSoft : value;
            if (clamped != shadows)
            {
                shadows = clamped;
                Version++;
            }
        }
    }

    /// <summary>World distance from the camera up to which shadows are drawn.</summary>
    public float ShadowDistance
    {
        get => shadowDistance;
        set => SetFloat(ref shadowDistance, value, 0f, MaxShadowDistance);
    }

    public ShadowMapResolution ShadowResolution
    {
        get => shadowResolution;
        set
        {
            var clamped = value < ShadowMapResolution.Low ? ShadowMapResolution.Low
                : value > ShadowMapResolution.VeryHigh ? ShadowMapResolution.VeryHigh : value;
            if (clamped != shadowResolution)
            {
                shadowResolution = clamped;
                Version++;
            }
        }
    }

    /// <summary>How many point lights are shaded per pixel; the rest are dropped or shaded more cheaply.</summary>
    public int PixelLightCount
    {
        get => pixelLightCount;
        set => SetInt(ref pixelLightCount, MathX.Clamp(value, 0, MaxPixelLightCount));
    }

    /// <summary>Multiplies the distances at which meshes switch detail levels: larger keeps fine meshes further out.</summary>
    public float LodBias
    {
        get => lodBias;
        set => SetFloat(ref lodBias, value, MinLodBias, MaxLodBias);
    }

    /// <summary>Mip levels dropped from every texture: 0 full resolution, 1 half, 2 quarter, 3 eighth.</summary>
    public int TextureMipLimit
    {
        get => textureMipLimit;
        set => SetInt(ref textureMipLimit, MathX.Clamp(value, 0, MaxTextureMipLimit));
    }

    /// <summary>Anti-aliasing samples per pixel: 0 (off), 2, 4 or 8; other values go down to the next of these.</summary>
    public int AntiAliasingSamples
    {
        get => antiAliasingSamples;
        set => SetInt(ref antiAliasingSamples, value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0);
    }

    /// <summary>Particles fade where they meet opaque geometry instead of cutting into it.</summary>
    public bool SoftParticles
    {
        get => softParticles;
        set => SetBool(ref softParticles, value);
    }

    /// <summary>Vegetation and terrain details are drawn blended and swaying rather than as hard cutouts.</summary>
    public bool SoftVegetation
    {
        get => softVegetation;
        set => SetBool(ref softVegetation, value);
    }

    public bool RealtimeReflectionProbes
    {
        get => realtimeReflectionProbes;
        set => SetBool(ref realtimeReflectionProbes, value);
    }

    private void SetInt(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }

    private void SetFloat(ref float field, float value, float min, float max)
    {
        if (float.IsNaN(value))
        {
            return;
        }

        value = MathX.Clamp(value, min, max);
        if (field != value)
        {
            field = value;
            Version++;
        }
    }

    private void SetBool(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }
}
