using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// One engine quality setting forced to a value from the command line ("lodBias=0.3",
/// "softParticles=1"), for measuring what each setting costs and draws. Switches are 0 or 1; shadows
/// are 0 off, 1 hard, 2 hard and soft; the shadow map resolution is 0 low to 3 very high.
/// </summary>
public readonly struct QualityOverride
{
    private static readonly string[] Names =
    {
        "vSyncCount", "shadows", "shadowDistance", "shadowResolution", "pixelLightCount", "lodBias",
        "textureMipLimit", "antiAliasing", "softParticles", "softVegetation", "realtimeReflectionProbes",
    };

    private readonly int setting;

    private QualityOverride(int setting, float value)
    {
        this.setting = setting;
        Value = value;
    }

    public string Name => Names[setting];

    public float Value { get; }

    /// <summary>Reads "name=value"; on a mistake returns false and describes it in <paramref name="error"/>.</summary>
    public static bool TryParse(string text, out QualityOverride result, out string? error)
    {
        result = default;
        int equals = text.IndexOf('=');
        if (equals <= 0)
        {
            error = $"--quality-set needs NAME=VALUE, not '{text}'.";
            return false;
        }

        string name = text[..equals];
        int setting = Array.FindIndex(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (setting < 0)
        {
            error = $"--quality-set: unknown setting '{name}' (known: {string.Join(", ", Names)}).";
            return false;
        }

        if (!float.TryParse(text.AsSpan(equals + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            error = $"--quality-set: {Names[setting]} needs a number.";
            return false;
        }

        result = new QualityOverride(setting, value);
        error = null;
        return true;
    }

    /// <summary>Writes the value; the settings clamp what is out of range.</summary>
    public void ApplyTo(QualitySettings quality)
    {
        int whole = (int)MathF.Round(Value);
        bool on = Value != 0f;
        switch (setting)
        {
            case 0: quality.VSyncCount = whole; break;
            case 1: quality.Shadows = (ShadowMode)whole; break;
            case 2: quality.ShadowDistance = Value; break;
            case 3: quality.ShadowResolution = (ShadowMapResolution)whole; break;
            case 4: quality.PixelLightCount = whole; break;
            case 5: quality.LodBias = Value; break;
            case 6: quality.TextureMipLimit = whole; break;
            case 7: quality.AntiAliasingSamples = whole; break;
            case 8: quality.SoftParticles = on; break;
            case 9: quality.SoftVegetation = on; break;
            default: quality.RealtimeReflectionProbes = on; break;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}={Value}");
}
