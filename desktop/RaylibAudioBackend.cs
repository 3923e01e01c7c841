/*
 * Plays the engine's clips through one raylib device, which TryOpen opens before an instance
 * exists and Dispose closes. Callers hold voices by number: OpenVoice hands one out, Play loads
 * either an alias of the uploaded clip or a stream into it, and CloseVoice empties it for reuse.
 * Update has to run regularly, since it refills the streams and notices sounds that have ended.
 * One-shots have no number and go round a fixed ring of slots. The pause flag is shared by all of
 * these: it halts Update and holds back whatever starts meanwhile.
 */
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// Raylib's audio device behind the engine's audio model. Each clip is uploaded once; voices and
/// one-shots play aliases of it that share its samples. Raylib sounds do not loop by themselves and
/// restarting one a frame after it ended leaves a gap, so a looping voice streams its clip instead:
/// <see cref="Update"/> keeps two buffers of a third of a second each filled, wrapping at the clip's end.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotPool = 24;

    /// <summary>Frames per streamed buffer: long enough that a slow frame (up to a third of a second) never starves the music.</summary>
    private const int StreamFrames = 8192;

    /// <summary>
    /// Keyed by clip identity, so two clip objects with equal contents get an upload each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();

    // Closed voices kept for the next open (sources of spawned and reused enemies open and close them in play).
    private readonly Stack<Voice> spareVoices = new();
    private readonly Sound[] oneShots = new Sound[OneShotPool];
    /// <summary>
    /// True while the slot holds an alias that must be unloaded, whether or not its sound has
    /// already ended.
    /// </summary>
    private readonly bool[] oneShotUsed = new bool[OneShotPool];
    private int nextOneShot;
    private int nextVoice;
    /// <summary>
    /// Remembered so that a sound started during a pause is paused at once and begins when
    /// SetPaused(false) resumes it.
    /// </summary>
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
        // InitAudioDevice returns nothing, so readiness has to be asked for separately.
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudioBackend();
    }

    /// <summary>
    /// Looks for signs of sound without touching the audio library: an ALSA pcm device, a
    /// PULSE_SERVER setting, or a PulseAudio or PipeWire socket in the runtime directory. One is
    /// enough, and it is only a hint: TryOpen still checks the device itself.
    /// </summary>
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
        // Numbers start at 1 and count on even when the Voice object is a reused one, so the
        // number of a closed voice does not reach its next holder.
        int id = ++nextVoice;
        voices[id] = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        return id;
    }

    public void CloseVoice(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            // Release leaves loop, pan and cursor alone, so they are reset here; otherwise the
            // next holder of this object would inherit, say, the old pan. The chunk buffer stays
            // on purpose.
            v.Release();
            v.Loop = false;
            v.Pan = 0f;
            v.Cursor = 0;
            spareVoices.Push(v);
        }
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        // The loop flag picks the kind of playback: looping clips are streamed in pieces, others
        // play from an alias.
        if (loop)
        {
            PlayStreamed(v, clip, volume, pitch);
            return;
        }

        // Replaying the same clip keeps its alias. A voice that last streamed this clip has no
        // sound, so it is released and loaded again, which keeps a voice from holding both kinds.
        if (!ReferenceEquals(v.Clip, clip) || !v.HasSound)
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
        // Pan is not an argument of Play, so the value kept from SetPan is applied to the newly
        // loaded sound.
        Raylib.SetSoundPan(v.Sound, RaylibPan(v.Pan));
        Raylib.PlaySound(v.Sound);
        if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
    }

    private void PlayStreamed(Voice v, AudioClip clip, float volume, float pitch)
    {
        if (!ReferenceEquals(v.Clip, clip) || !v.HasStream)
        {
            v.Release();
            // This size is a global raylib setting read when a stream is created, so it is set
            // just before loading and put back to 0, raylib's own choice, straight after.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            v.HasStream = true;
            v.Clip = clip;
            // One float per channel and frame: 8192 for mono, 16384 for stereo. Changing between
            // clips with equal channel counts allocates nothing.
            if (v.Chunk is null || v.Chunk.Length != StreamFrames * clip.Channels)
            {
                v.Chunk = new float[StreamFrames * clip.Channels];
            }
        }
        else
        {
            // The same clip keeps its stream, which is stopped so that it starts over instead of
            // running on from its old place.
            Raylib.StopAudioStream(v.Stream);
        }

        v.Loop = true;
        v.Playing = true;
        v.Cursor = 0;
        Raylib.SetAudioStreamVolume(v.Stream, volume);
        Raylib.SetAudioStreamPitch(v.Stream, pitch);
        Raylib.SetAudioStreamPan(v.Stream, RaylibPan(v.Pan));
        // Filled before playback starts, so the first samples are ready without waiting for the
        // next Update.
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
        if (paused)
        {
            Raylib.PauseAudioStream(v.Stream);
        }
    }

    /// <summary>Fills every buffer the device has finished with, continuing the clip where the last one ended.</summary>
    private static void Feed(Voice v)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        int channels = clip.Channels;
        int total = clip.FrameCount;
        // With no frames the cursor would count as past the end even after wrapping to 0, and the
        // copy below would read outside the samples.
        if (total <= 0)
        {
            return;
        }

        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            var chunk = v.Chunk!;
            for (int f = 0; f < StreamFrames; f++)
            {
                // The wrap is checked per frame, so it can fall inside a buffer. For a looping
                // clip of 10000 frames, the first buffer takes frames 0 to 8191; the second takes
                // the last 1808 and then the first 6384 again.
                if (v.Cursor >= total)
                {
                    // A voice no longer looping plays out its clip and then falls silent.
                    if (!v.Loop)
                    {
                        // Silences the rest of the buffer, which still holds older samples. The
                        // break leaves only the frame loop, so this last, partly silent buffer is
                        // still sent.
                        Array.Clear(chunk, f * channels, (StreamFrames - f) * channels);
                        v.Playing = false;
                        break;
                    }

                    v.Cursor = 0;
                }

                // Samples are interleaved, so frame n starts at n times the channel count.
                Array.Copy(samples, v.Cursor * channels, chunk, f * channels, channels);
                v.Cursor++;
            }

            fixed (float* data = chunk)
            {
                Raylib.UpdateAudioStream(v.Stream, data, StreamFrames);
            }

            if (!v.Playing)
            {
                break;
            }
        }
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float RaylibPan(float pan) => 0.5f - (0.5f * Math.Clamp(pan, -1f, 1f));

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            // Cleared so that a voice stopped during a pause is not resumed when the pause ends.
            v.Playing = false;
            if (v.HasSound)
            {
                Raylib.StopSound(v.Sound);
            }

            if (v.HasStream)
            {
                Raylib.StopAudioStream(v.Stream);
            }
        }
    }

    /// <summary>
    /// Answers from the voice's own flag, not the device's: a paused voice still counts as playing,
    /// and a sound that ran out does so until the next Update.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing;

    /// <summary>
    /// The volume is applied to what is loaded and not stored; a voice with nothing loaded ignores
    /// it, since Play brings its own.
    /// </summary>
    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }

        if (v.HasStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
        }
    }

    /// <summary>
    /// Changes only the flag. Feed reads it on reaching the clip's end and Update once a sound has
    /// ended, so playback is not interrupted here.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Loop = loop;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.HasSound)
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
        }

        if (v.HasStream)
        {
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        // Stored even when nothing is loaded, because Play and PlayStreamed read it later.
        v.Pan = pan;
        if (v.HasSound)
        {
            Raylib.SetSoundPan(v.Sound, RaylibPan(pan));
        }

        if (v.HasStream)
        {
            Raylib.SetAudioStreamPan(v.Stream, RaylibPan(pan));
        }
    }

    /// <summary>
    /// Slots are taken in turn without looking for a free one, so the 25th one-shot takes the first
    /// one's slot and cuts it off if it is still sounding.
    /// </summary>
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
        Raylib.SetSoundPan(sound, RaylibPan(pan));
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

            if (v.HasStream && v.Playing)
            {
                if (paused)
                {
                    Raylib.PauseAudioStream(v.Stream);
                }
                else
                {
                    Raylib.ResumeAudioStream(v.Stream);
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
        // Raylib reports a paused sound as not playing, so going on would mark paused voices as
        // finished.
        if (paused)
        {
            return;
        }

        foreach (var v in voices.Values)
        {
            if (!v.Playing)
            {
                continue;
            }

            if (v.HasStream)
            {
                // Feed notices the end of a stream itself, so the sound check below is skipped.
                Feed(v);
                continue;
            }

            if (!v.HasSound || Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }

            // A sound voice switched to looping while it played starts again; it streams from its next play.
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
                // Clears the voice's clip too, so its next Play loads afresh instead of reusing an
                // unloaded alias. This comes before the upload is freed, since the alias reads its
                // samples.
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

        // Spare voices were already released when they were closed, so they only need forgetting.
        voices.Clear();
        spareVoices.Clear();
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
            // Uploads go after the aliases that share their samples, and the device closes last,
            // once nothing loaded remains.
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

        // Pinned only for this call: raylib copies the samples into its own buffer, so the clip's
        // array may move afterwards.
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

    /// <summary>
    /// What one voice number stands for. It holds an alias or a stream, not both, because each play
    /// path releases the voice before loading its own kind.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public AudioStream Stream;
        public bool HasStream;
        // Kept across streams and reopenings: a clip with as many channels streams through it again.
        public float[]? Chunk;
        /// <summary>
        /// The next clip frame to queue, which runs ahead of what is being heard.
        /// </summary>
        public int Cursor;
        public bool Loop;
        public bool Playing;
        public float Pan;

        /// <summary>
        /// Frees whatever is loaded and can be called on an empty voice, where the two flags skip
        /// the device calls.
        /// </summary>
        public void Release()
        {
            if (HasSound)
            {
                Raylib.StopSound(Sound);
                Raylib.UnloadSoundAlias(Sound);
                HasSound = false;
            }

            if (HasStream)
            {
                Raylib.StopAudioStream(Stream);
                Raylib.UnloadAudioStream(Stream);
                HasStream = false;
            }

            Clip = null;
            Playing = false;
        }
    }
}
