/*
 * Models playback without sound by recording what it is told and moving time along itself.
 * OpenVoice hands out an id, and Play, Stop and the setters change that id's entry in a dictionary
 * of structs; with an unknown id they do nothing. Update advances the playing voices, so a clip
 * that runs out is seen by IsPlaying only after an Update. One-shots take no voice and no playing
 * time: they are only written to a ring of the latest 64.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>
/// A backend without a sound device: keeps the state a real one would (which voice plays what, at
/// which volume, how far along, the listener's volume and pause) so tests can read it and machines
/// without sound behave the same.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private const int OneShotHistory = 64;

    // Voices are values, sized for a long run's crowd (each enemy opens its own on its first sound),
    // so opening one allocates nothing.
    private const int ExpectedVoices = 4_096;

    private readonly Dictionary<int, VoiceState> voices = new(ExpectedVoices);
    private readonly OneShotRecord[] recentOneShots = new OneShotRecord[OneShotHistory];
    private int nextVoice;

    public float MasterVolume { get; private set; } = 1f;

    public bool Paused { get; private set; }

    /// <summary>How many one-shots were played since creation.</summary>
    public int OneShotCount { get; private set; }

    public int OpenVoiceCount => voices.Count;

    /// <summary>The most recent one-shots, oldest first (at most 64).</summary>
    public IReadOnlyList<OneShotRecord> RecentOneShots
    {
        get
        {
            // OneShotCount keeps growing and a record's slot is its number modulo 64. After 70
            // one-shots n is 64 and i runs from 6 to 69: slots 6 to 63, then 0 to 5.
            int n = Math.Min(OneShotCount, OneShotHistory);
            var list = new List<OneShotRecord>(n);
            for (int i = OneShotCount - n; i < OneShotCount; i++)
            {
                list.Add(recentOneShots[i % OneShotHistory]);
            }

            return list;
        }
    }

    public int OpenVoice()
    {
        // Incremented before use, so the first id is 1 and 0 stays free for AudioSource's "no
        // voice".
        int id = ++nextVoice;
        voices[id] = VoiceState.New;
        return id;
    }

    public void CloseVoice(int voice) => voices.Remove(voice);

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        // The ref changes the struct where the dictionary holds it; writing to a copy from
        // TryGetValue would be lost. Don't use it after adding or removing a voice.
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v))
        {
            v.Clip = clip;
            v.Loop = loop;
            v.Volume = volume;
            v.Pitch = pitch;
            v.Position = 0f;
            v.Playing = true;
            v.PlayCount++;
        }
    }

    public void Stop(int voice)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v))
        {
            v.Playing = false;
            v.Position = 0f;
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing;

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v))
        {
            v.Volume = volume;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v))
        {
            v.Loop = loop;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v))
        {
            v.Pitch = pitch;
        }
    }

    public void SetPan(int voice, float pan)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v))
        {
            v.Pan = pan;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pan)
    {
        recentOneShots[OneShotCount % OneShotHistory] = new OneShotRecord(clip, volume, pan);
        OneShotCount++;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetPaused(bool paused) => Paused = paused;

    public void Update(float realDelta)
    {
        // Playing is left as it was, so IsPlaying still answers true during a pause.
        if (Paused)
        {
            return;
        }

        // Writing values through a ref keeps the key enumeration valid; opening a voice inside
        // this loop would break it.
        foreach (int id in voices.Keys)
        {
            ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, id);
            if (!v.Playing || v.Clip is null)
            {
                continue;
            }

            float length = v.Clip.Length;
            // Half a second at pitch 2 moves one second through the clip; pitch 0 holds the place.
            v.Position += realDelta * MathF.Max(0f, v.Pitch);
            if (v.Position >= length)
            {
                // Looping keeps the overshoot: 2.5 s into a 2 s clip becomes 0.5 s. A clip of
                // length 0 ends even when looping, as a remainder by zero would make Position NaN.
                if (v.Loop && length > 0f)
                {
                    v.Position %= length;
                }
                else
                {
                    v.Playing = false;
                    v.Position = 0f;
                }
            }
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
    }

    /// <summary>The state of one voice, for tests; null for an unknown id.</summary>
    public VoiceSnapshot? GetVoice(int voice) =>
        voices.TryGetValue(voice, out var v) ? new VoiceSnapshot(v.Clip, v.Playing, v.Loop, v.Volume, v.Pitch, v.Position, v.PlayCount, v.Pan) : null;

    private struct VoiceState
    {
        /// <summary>
        /// A default struct would have volume and pitch 0, so a new voice starts from this value
        /// instead.
        /// </summary>
        public static readonly VoiceState New = new() { Volume = 1f, Pitch = 1f };

        public AudioClip? Clip;
        public bool Playing;
        public bool Loop;
        public float Volume;
        public float Pitch;
        public float Position;
        public int PlayCount;
        public float Pan;
    }
}
