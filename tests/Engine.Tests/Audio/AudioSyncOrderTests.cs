/*
 * Puts six looping audio sources through plays, a disable and a deactivation, then checks the
 * order in which one frame's volume changes arrive at the backend. The recording backend hands its
 * calls on to a NullAudioBackend and notes the voice of each SetVolume, and the test turns those
 * voices back into object names. The list is cleared just before the volumes change, so it holds
 * the calls of the last step alone.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Audio;

/// <summary>
/// The audio stage pushes changes to the backend only for sources that have a voice, but in the
/// order the sources became active, whatever order they first played in and however they came and went.
/// </summary>
public sealed class AudioSyncOrderTests
{
    [Fact]
    public void ChangesReachTheBackendInTheOrderTheSourcesBecameActive()
    {
        var host = new HeadlessHost(rethrow: true);
        var backend = new RecordingBackend();
        host.Runtime.Audio.Backend = backend;
        // 640 samples at 64 a second last ten seconds, and the sources loop, so no voice runs out
        // during the few steps taken here.
        var clip = new AudioClip("hum", new float[640], 64);
        var sources = new List<AudioSource>();
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f" })
        {
            var source = host.Runtime.CreateObject(name).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            sources.Add(source);
        }

        // Voices opened out of order; one source never plays; one leaves and comes back (so it goes last).
        foreach (int i in new[] { 4, 1, 5, 0, 2 })
        {
            sources[i].Play();
        }

        host.Step();
        // Source b drops out for a whole frame, so its return counts as a new activation and puts
        // it behind f.
        sources[1].Enabled = false;
        host.Step();
        sources[1].Enabled = true;
        sources[1].Play();
        // With d's object inactive, five sources are left in the order a, c, e, f, b. Its volume
        // is still changed below, but no call for it may arrive.
        sources[3].Object.SetActive(false);
        host.Step();
        Assert.Equal(5, host.Runtime.Audio.ActiveSourceCount);

        backend.Volumes.Clear();
        foreach (var source in sources)
        {
            source.Volume = 0.5f;
        }

        host.Step();
        Assert.Equal(new[] { "a", "c", "e", "f", "b" }, backend.Volumes.Select(v => Name(sources, v)));
    }

    /// <summary>
    /// Looks the voice up among those the sources hold now, so it has to run before any voice
    /// changes hands; First throws if no source holds it.
    /// </summary>
    private static string Name(List<AudioSource> sources, int voice) => sources.First(s => s.Voice == voice).Object.Name;

    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly NullAudioBackend inner = new();

        public List<int> Volumes { get; } = new();

        public int OpenVoice() => inner.OpenVoice();

        public void CloseVoice(int voice) => inner.CloseVoice(voice);

        public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch) => inner.Play(voice, clip, loop, volume, pitch);

        public void Stop(int voice) => inner.Stop(voice);

        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void SetVolume(int voice, float volume)
        {
            Volumes.Add(voice);
            inner.SetVolume(voice, volume);
        }

        public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);

        public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);

        public void SetPan(int voice, float pan) => inner.SetPan(voice, pan);

        public void PlayOneShot(AudioClip clip, float volume, float pan) => inner.PlayOneShot(clip, volume, pan);

        public void SetMasterVolume(float volume) => inner.SetMasterVolume(volume);

        public void SetPaused(bool paused) => inner.SetPaused(paused);

        public void Update(float realDelta) => inner.Update(realDelta);

        public void ReleaseClip(AudioClip clip) => inner.ReleaseClip(clip);
    }
}
