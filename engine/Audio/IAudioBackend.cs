namespace MarketBrawl.Engine;

/// <summary>
/// What the engine's audio model needs from a sound device. A voice is one playing channel owned by
/// one audio source; one-shots are fire-and-forget and the backend pools them. Volumes are 0..1
/// before the listener's master volume, which the backend applies on top; pan is -1 (left) .. 1 (right).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Opens a voice and returns its id (never 0).</summary>
    int OpenVoice();

    /// <summary>Stops and frees the voice; an unknown id is ignored.</summary>
    void CloseVoice(int voice);

    /// <summary>Plays the clip on the voice from its start, replacing what the voice played.</summary>
    void Play(int voice, AudioClip clip, bool loop, float volume, float pitch);

    void Stop(int voice);

    /// <summary>True while the voice plays (also while the listener is paused); false once a non-looping clip ended.</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    void SetPitch(int voice, float pitch);

    /// <summary>Where the voice is heard, -1 (left) .. 1 (right).</summary>
    void SetPan(int voice, float pan);

    /// <summary>Plays the clip once, independent of any voice.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pan);

    /// <summary>The listener's master volume, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>The listener's pause: every voice and one-shot holds its place while paused.</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame, with the real (unscaled) seconds since the previous one.</summary>
    void Update(float realDelta);

    /// <summary>Lets the backend drop its copy of a clip the game no longer uses.</summary>
    void ReleaseClip(AudioClip clip);
}
