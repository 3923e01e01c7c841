namespace MarketBrawl.Engine;

/// <summary>
/// Plays one clip at a time on its own voice, plus any number of one-shots. Changing the clip stops
/// what plays; disabling the component or its object stops it too. Volume, mute, loop and pitch
/// reach the backend in the frame's audio stage. A <see cref="Spatial"/> source is heard from its
/// object's place, attenuated and panned as a sound at a point; otherwise (music, the player's own
/// sounds) it is heard the same in both ears.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private bool loop;
    private int voice;
    private int voiceGeneration;
    private bool dirty;
    private float appliedGain = 1f;
    private float appliedPan;
    private float minDistance = AudioSystem.MinDistance;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Stop();
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            dirty |= v != volume;
            volume = v;
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            dirty |= value != mute;
            mute = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            dirty |= value != loop;
            loop = value;
        }
    }

    /// <summary>Playback speed, 1 normal; clamped to 0..3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : MathX.Clamp(value, 0f, 3f);
            dirty |= p != pitch;
            pitch = p;
        }
    }

    /// <summary>Heard from where its object is, relative to the listener.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial source is heard at full volume; beyond it the volume falls as distance grows.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) && value > 0f ? value : minDistance;
    }

    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool PlayWhenActivated { get; set; }

    public bool IsPlaying => voice != 0 && voiceGeneration == Audio.Generation && Audio.Backend.IsPlaying(voice);

    /// <summary>The volume the backend gets: zero while muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    private AudioSystem Audio => Runtime.Audio;

    /// <summary>Plays the clip from its start; nothing without a clip or while the source is inactive or disabled.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        EnsureVoice();
        Place();
        Audio.Backend.Play(voice, clip, loop, EffectiveVolume * appliedGain, pitch);
        Audio.Backend.SetPan(voice, appliedPan);
        dirty = false;
    }

    public void Stop()
    {
        if (voice != 0 && !IsGone && voiceGeneration == Audio.Generation)
        {
            Audio.Backend.Stop(voice);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return;
        }

        float gain = 1f, pan = 0f;
        if (Spatial)
        {
            (gain, pan) = Audio.Locate(Transform.Position, minDistance);
            if (gain <= 0f)
            {
                return;
            }
        }

        Audio.Backend.PlayOneShot(oneShot, EffectiveVolume * MathX.Clamp01(volumeScale) * gain, pan);
    }

    protected internal override void OnEnabled()
    {
        Audio.Register(this);
        if (PlayWhenActivated)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Audio.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        if (voice != 0 && voiceGeneration == Audio.Generation)
        {
            Audio.Backend.CloseVoice(voice);
        }

        voice = 0;
    }

    protected internal override void OnCopied(Component source)
    {
        voice = 0;
        dirty = false;
    }

    /// <summary>Pushes changed settings, and a spatial source's place, to the backend; the audio stage calls it.</summary>
    internal void Sync()
    {
        if (voice == 0 || voiceGeneration != Audio.Generation)
        {
            dirty = false;
            return;
        }

        float gain = appliedGain, pan = appliedPan;
        Place();
        bool moved = MathF.Abs(gain - appliedGain) > 1e-3f || MathF.Abs(pan - appliedPan) > 1e-3f;
        if (!dirty && !moved)
        {
            return;
        }

        var backend = Audio.Backend;
        backend.SetVolume(voice, EffectiveVolume * appliedGain);
        if (moved)
        {
            backend.SetPan(voice, appliedPan);
        }

        if (dirty)
        {
            backend.SetLoop(voice, loop);
            backend.SetPitch(voice, pitch);
        }

        dirty = false;
    }

    private void Place()
    {
        if (Spatial && !IsGone)
        {
            (appliedGain, appliedPan) = Audio.Locate(Transform.Position, minDistance);
        }
        else
        {
            appliedGain = 1f;
            appliedPan = 0f;
        }
    }

    private void EnsureVoice()
    {
        if (voice == 0 || voiceGeneration != Audio.Generation)
        {
            bool first = voice == 0;
            voice = Audio.Backend.OpenVoice();
            voiceGeneration = Audio.Generation;
            if (first && voice != 0)
            {
                Audio.OnVoiceOpened(this);
            }
        }
    }

    /// <summary>The backend voice id, for tests against the null backend; 0 before the first play.</summary>
    internal int Voice => voice;
}
