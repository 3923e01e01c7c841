using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The runtime's audio model: the listener, the active sources and the backend that plays them
/// (a <see cref="NullAudioBackend"/> until a host sets a real one).
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Within this distance a sound at a point is heard at full volume.</summary>
    public const float MinDistance = 1f;

    /// <summary>Beyond this distance a sound at a point is not heard.</summary>
    public const float MaxDistance = 500f;

    private readonly Runtime runtime;
    private readonly List<AudioSource> sources = new();
    private IAudioBackend backend = new NullAudioBackend();
    private float appliedVolume = float.NaN;
    private bool appliedPaused;
    private bool listenerApplied;

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Listener = new AudioListener(runtime);
    }

    public AudioListener Listener { get; }

    /// <summary>The sound device. Replacing it drops the voices of the old one; sources play on the new one from their next play.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(backend, value))
            {
                return;
            }

            backend = value;
            Generation++;
            listenerApplied = false;
        }
    }

    internal int Generation { get; private set; }

    public int ActiveSourceCount => sources.Count;

    /// <summary>
    /// Plays a clip once at a world position: full volume within <see cref="MinDistance"/> of the
    /// listener, falling off as MinDistance / distance, silent beyond <see cref="MaxDistance"/>, panned
    /// by the side it is on.
    /// </summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var listener = Listener.Position;
        var offset = position - listener;
        float distance = offset.Length();
        if (distance > MaxDistance)
        {
            return;
        }

        float gain = distance <= MinDistance ? 1f : MinDistance / distance;
        float pan = distance > 1e-5f ? MathX.Clamp(Vector3.Dot(offset / distance, Listener.Right), -1f, 1f) : 0f;
        backend.PlayOneShot(clip, MathX.Clamp01(volume) * gain, pan);
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void Step()
    {
        if (!listenerApplied || appliedVolume != Listener.Volume)
        {
            appliedVolume = Listener.Volume;
            backend.SetMasterVolume(appliedVolume);
        }

        if (!listenerApplied || appliedPaused != Listener.Paused)
        {
            appliedPaused = Listener.Paused;
            backend.SetPaused(appliedPaused);
        }

        listenerApplied = true;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].Sync();
        }

        backend.Update(runtime.Clock.UnscaledDelta);
    }
}
