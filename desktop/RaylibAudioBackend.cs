using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// Raylib's audio device behind the engine's audio model. Each clip is uploaded once; voices and
/// one-shots play aliases of it that share its samples. Raylib sounds do not loop by themselves, so a
/// looping voice that ran out is started again in <see cref="Update"/>.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotPool = 24;

    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Sound[] oneShots = new Sound[OneShotPool];
    private readonly bool[] oneShotUsed = new bool[OneShotPool];
    private int nextOneShot;
    private int nextVoice;
    private bool paused;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the sound device; null when there is none (the caller keeps the null backend).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (OperatingSystem.IsLinux() && !LinuxSoundLikely())
        {
            // Probing ALSA on a machine without sound cards prints a page of library noise; skip it.
            return null;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudioBackend();
    }

    private static bool LinuxSoundLikely()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return true;
        }

        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
    }

    public int OpenVoice()
    {
        int id = ++nextVoice;
        voices[id] = new Voice();
        return id;
    }

    public void CloseVoice(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            v.Release();
        }
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (!ReferenceEquals(v.Clip, clip))
        {
            v.Release();
            v.Sound = Raylib.LoadSoundAlias(Upload(clip));
            v.HasSound = true;
            v.Clip = clip;
        }

        v.Loop = loop;
        v.Playing = true;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
        if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Playing = false;
            if (v.HasSound)
            {
                Raylib.StopSound(v.Sound);
            }
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing;

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v) && v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Loop = loop;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v) && v.HasSound)
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pan)
    {
        int slot = nextOneShot;
        nextOneShot = (nextOneShot + 1) % OneShotPool;
        if (oneShotUsed[slot])
        {
            Raylib.UnloadSoundAlias(oneShots[slot]);
        }

        var sound = Raylib.LoadSoundAlias(Upload(clip));
        oneShots[slot] = sound;
        oneShotUsed[slot] = true;
        Raylib.SetSoundVolume(sound, volume);
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        Raylib.PlaySound(sound);
        if (paused)
        {
            Raylib.PauseSound(sound);
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void SetPaused(bool value)
    {
        if (value == paused)
        {
            return;
        }

        paused = value;
        foreach (var v in voices.Values)
        {
            if (v.HasSound && v.Playing)
            {
                if (paused)
                {
                    Raylib.PauseSound(v.Sound);
                }
                else
                {
                    Raylib.ResumeSound(v.Sound);
                }
            }
        }

        for (int i = 0; i < OneShotPool; i++)
        {
            if (oneShotUsed[i])
            {
                if (paused)
                {
                    Raylib.PauseSound(oneShots[i]);
                }
                else
                {
                    Raylib.ResumeSound(oneShots[i]);
                }
            }
        }
    }

    public void Update(float realDelta)
    {
        if (paused)
        {
            return;
        }

        foreach (var v in voices.Values)
        {
            if (!v.Playing || !v.HasSound || Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                v.Playing = false;
            }
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (!clips.Remove(clip, out var sound))
        {
            return;
        }

        foreach (var v in voices.Values)
        {
            if (ReferenceEquals(v.Clip, clip))
            {
                v.Release();
            }
        }

        for (int i = 0; i < OneShotPool; i++)
        {
            if (oneShotUsed[i] && oneShots[i].Stream.Buffer == sound.Stream.Buffer)
            {
                Raylib.UnloadSoundAlias(oneShots[i]);
                oneShotUsed[i] = false;
            }
        }

        Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            v.Release();
        }

        voices.Clear();
        for (int i = 0; i < OneShotPool; i++)
        {
            if (oneShotUsed[i])
            {
                Raylib.UnloadSoundAlias(oneShots[i]);
                oneShotUsed[i] = false;
            }
        }

        foreach (var sound in clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                // The first field is the frame count (samples per channel), whatever the binding calls it.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        clips.Add(clip, sound);
        return sound;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public bool Loop;
        public bool Playing;

        public void Release()
        {
            if (HasSound)
            {
                Raylib.StopSound(Sound);
                Raylib.UnloadSoundAlias(Sound);
                HasSound = false;
            }

            Clip = null;
            Playing = false;
        }
    }
}
