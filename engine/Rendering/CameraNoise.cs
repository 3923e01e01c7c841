namespace MarketBrawl.Engine;

/// <summary>
/// The shake stage of a follow camera: a smooth, deterministic wobble of the camera's rotation and
/// position whose strength is <see cref="Amplitude"/> × <see cref="AmplitudeGain"/>. Game code sets the
/// gain (0 stops the shake); the amplitude and frequency are the profile.
/// </summary>
public sealed class CameraNoise
{
    private float amplitudeGain;
    private float frequencyGain = 1f;

    /// <summary>Rotation wobble in degrees (and a tenth of it in world units of position) at gain 1.</summary>
    public float Amplitude { get; set; } = 3f;

    /// <summary>Base wobble frequency in hertz at gain 1.</summary>
    public float Frequency { get; set; } = 12f;

    public float AmplitudeGain
    {
        get => amplitudeGain;
        set => amplitudeGain = float.IsFinite(value) ? value : 0f;
    }

    public float FrequencyGain
    {
        get => frequencyGain;
        set => frequencyGain = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Seconds of noise time so far; advanced by real time so a paused game does not freeze a shake mid-way.</summary>
    public double Time { get; internal set; }
}
