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
    private readonly SlotList<AudioSource> sources = new();

    // The active sources that have a voice, in the order they became active: only they have anything
    // to push to the backend, and a crowd's sources mostly never play.
    private readonly List<AudioSource> voiced = new();
    private IAudioBackend backend = new NullAudioBackend();
    private float appliedVolume = float.NaN;
    private bool appliedPaused;
    private bool listenerApplied;

    // The listener's place, looked up once per audio stage for all the sources that follow it.
    private bool listenerCached;
    private Vector3 listenerPosition;
    private Vector3 listenerRight;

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

        var (gain, pan) = Locate(position, MinDistance);
        if (gain > 0f)
        {
            backend.PlayOneShot(clip, MathX.Clamp01(volume) * gain, pan);
        }
    }

    /// <summary>How a sound at a point reaches the listener: its gain (0 beyond <see cref="MaxDistance"/>) and pan.</summary>
    public (float Gain, float Pan) Locate(Vector3 position, float minDistance)
    {
        var offset = position - (listenerCached ? listenerPosition : Listener.Position);
        var right = listenerCached ? listenerRight : Listener.Right;
        float distance = offset.Length();
        if (distance > MaxDistance)
        {
            return (0f, 0f);
        }

        float near = MathF.Max(1e-3f, minDistance);
        float gain = distance <= near ? 1f : near / distance;
        float pan = distance > 1e-5f ? MathX.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) : 0f;
        return (gain, pan);
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Add(source))
        {
            return;
        }

        // Grown with the list of sources (a frame that allocates anyway), so voices opening in play do not grow it.
        if (voiced.Capacity < sources.Capacity)
        {
            voiced.Capacity = sources.Capacity;
        }

        if (source.Voice != 0)
        {
            // The newest entry: it goes last.
            voiced.Add(source);
        }
    }

    internal void Unregister(AudioSource source)
    {
        int at = VoicedIndex(source);
        if (at >= 0)
        {
            voiced.RemoveAt(at);
        }

        sources.Remove(source);
    }

    /// <summary>An active source has just opened its voice: from now on the audio stage syncs it, in its place.</summary>
    internal void OnVoiceOpened(AudioSource source)
    {
        if (source.ListSlot < 0)
        {
            return;
        }

        int at = VoicedIndex(source);
        if (at < 0)
        {
            voiced.Insert(~at, source);
        }
    }

    // Voiced sources are in slot order (gaps close without reordering): found by halving, or where it would go (complemented).
    private int VoicedIndex(AudioSource source)
    {
        int slot = source.ListSlot;
        if (slot < 0)
        {
            return -1;
        }

        int low = 0, high = voiced.Count - 1;
        while (low <= high)
        {
            int middle = (low + high) >> 1;
            int other = voiced[middle].ListSlot;
            if (other == slot)
            {
                return middle;
            }

            if (other < slot)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }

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

        // Leavers leave gaps that nothing else reads past: closed once they are an eighth of the list.
        if ((sources.RawCount - sources.LiveCount) * 8 > sources.RawCount)
        {
            sources.CloseGaps();
        }

        listenerApplied = true;
        listenerPosition = Listener.Position;
        listenerRight = Listener.Right;
        listenerCached = true;
        try
        {
            // A source without a voice of the current backend has nothing to push.
            for (int i = 0; i < voiced.Count; i++)
            {
                voiced[i].Sync();
            }
        }
        finally
        {
            listenerCached = false;
        }

        backend.Update(runtime.Clock.UnscaledDelta);
    }
}
