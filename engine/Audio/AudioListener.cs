using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The one listener: master volume, pause, and where it hears from (the anchor when set, otherwise
/// the object tagged "MainCamera"). Changes reach the backend in the audio stage of the frame.
/// </summary>
public sealed class AudioListener
{
    private readonly Runtime runtime;
    private float volume = 1f;

    internal AudioListener(Runtime runtime) => this.runtime = runtime;

    /// <summary>Master volume, clamped to 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>While true every sound holds its place and nothing is heard.</summary>
    public bool Paused { get; set; }

    /// <summary>The transform the listener hears from; null follows the main camera.</summary>
    public Transform? Anchor { get; set; }

    public Vector3 Position => Placement()?.Position ?? Vector3.Zero;

    /// <summary>The listener's right-hand direction, for panning.</summary>
    public Vector3 Right => Placement()?.Right ?? Vector3.UnitX;

    private Transform? Placement()
    {
        if (Anchor is { } anchor && !anchor.Object.IsGone)
        {
            return anchor;
        }

        return runtime.Objects.FindWithTag("MainCamera")?.Transform;
    }
}
