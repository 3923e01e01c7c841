/*
 * Checks how audio sources, one-shots and the listener's settings come out at a NullAudioBackend,
 * which keeps the state of its voices and its recent one-shots for the tests to read. Build wires
 * a fresh host, backend and source for most tests. Play and one-shots show at the backend at once,
 * while later changes of volume, mute, position or listener show after a step, so the order of
 * setting, stepping and reading matters. Times are multiples of 1/64 second, which floats hold
 * exactly.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Audio;

public sealed class AudioTests
{
    private const float Frame = 1f / 64f;

    /// <summary>
    /// At 64 samples a second one frame uses up one sample. The cast rounds down, so 0.5 seconds
    /// gives 32 samples and 0.1 seconds gives 6.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 64)], 64);

    /// <summary>
    /// The backend is put in place before the source exists, so whatever the source plays goes to
    /// the backend the test reads. The object stands at the origin and is active.
    /// </summary>
    private static (HeadlessHost Host, NullAudioBackend Backend, AudioSource Source) Build()
    {
        var host = new HeadlessHost(rethrow: true);
        var backend = new NullAudioBackend();
        host.Runtime.Audio.Backend = backend;
        var source = host.Runtime.CreateObject("speaker").AddComponent<AudioSource>();
        return (host, backend, source);
    }

    [Fact]
    public void APlayedClipEndsAfterItsLengthUnlessItLoops()
    {
        var (host, backend, source) = Build();
        source.Clip = Clip("coin", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);

        // The clip is 32 frames long: after 31 it has one left, and the single step that follows
        // ends it.
        host.StepFrames(31);
        Assert.True(source.IsPlaying);
        host.Step(Frame);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Two seconds are four lengths of the clip, so a voice that did not loop would have ended
        // long before.
        host.StepFor(2f);
        Assert.True(source.IsPlaying);
        Assert.True(backend.GetVoice(source.Voice)!.Value.Loop);
    }

    [Fact]
    public void ChangingTheClipStopsPlaybackAndPlayRestartsFromTheStart()
    {
        var (host, backend, source) = Build();
        source.Clip = Clip("music", 4f);
        source.Play();
        host.StepFor(1f);
        Assert.Equal(1f, backend.GetVoice(source.Voice)!.Value.Position, 3);

        // Play on a source that is already playing goes back to position 0 at once, with no step
        // in between.
        source.Play();
        Assert.Equal(0f, backend.GetVoice(source.Voice)!.Value.Position);

        source.Clip = Clip("other", 4f);
        Assert.False(source.IsPlaying);
        // Without a clip Play leaves the source silent and does not throw, which the rethrowing
        // host would let through to the test.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeAndMuteReachTheBackendInTheAudioStage()
    {
        var (host, backend, source) = Build();
        source.Clip = Clip("music", 4f);
        source.Volume = 0.716f;
        source.Play();
        // No step has run yet: the volume travels with the Play call itself. The changes below
        // need a step to get across.
        Assert.Equal(0.716f, backend.GetVoice(source.Voice)!.Value.Volume);

        // Mute sends a volume of 0 but keeps the voice running, so unmuting carries on with the
        // clip.
        source.Mute = true;
        host.Step(Frame);
        Assert.Equal(0f, backend.GetVoice(source.Voice)!.Value.Volume);
        Assert.True(source.IsPlaying);

        source.Mute = false;
        // A volume above the range arrives as 1, not 2.
        source.Volume = 2f;
        host.Step(Frame);
        Assert.Equal(1f, backend.GetVoice(source.Voice)!.Value.Volume);
    }

    [Fact]
    public void ASourceSetToPlayWhenActivatedStartsOnEachActivationAndStopsWhenDeactivated()
    {
        var host = new HeadlessHost(rethrow: true);
        var template = host.Runtime.CreateTemplate("music");
        var source = template.AddComponent<AudioSource>();
        source.Clip = Clip("music", 4f);
        source.PlayWhenActivated = true;
        // The copy is active as soon as it is made and plays before any step; the source on the
        // template serves just as the pattern.
        var copy = host.Runtime.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);

        copy.Object.SetActive(false);
        Assert.False(copy.IsPlaying);
        copy.Object.SetActive(true);
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void TheListenersVolumeAndPauseReachTheBackendAndPauseHoldsPlayback()
    {
        var (host, backend, source) = Build();
        source.Clip = Clip("music", 1f);
        source.Play();
        host.Runtime.Audio.Listener.Volume = 0.25f;
        host.Runtime.Audio.Listener.Paused = true;
        // Twice the length of the clip passes while paused, yet the source still counts as playing
        // because its position does not move.
        host.StepFor(2f);

        Assert.Equal(0.25f, backend.MasterVolume);
        Assert.True(backend.Paused);
        Assert.True(source.IsPlaying);

        host.Runtime.Audio.Listener.Paused = false;
        // The listener's volume is held to at most 1 as well. Once the pause is lifted, two
        // seconds are enough for the one-second clip to end.
        host.Runtime.Audio.Listener.Volume = 1.5f;
        host.StepFor(2f);
        Assert.False(backend.Paused);
        Assert.Equal(1f, backend.MasterVolume);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The volume asked for is 0.5 and is divided by the distance: 0.5 / 4 = 0.125 on the right,
    /// 0.5 / 2 = 0.25 on the left. At distance 0 it stays 0.5 and centred, so nearness does not
    /// raise it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(4f, 0.125f, 1f)]
    [InlineData(-2f, 0.25f, -1f)]
    public void AOneShotAtAPointFallsOffWithDistanceAndPansBySide(float x, float expectedVolume, float expectedPan)
    {
        var (host, backend, _) = Build();
        var camera = host.Runtime.CreateObject("camera");
        // The object with this tag is where sound is heard from; it stays at the origin, so x is
        // both distance and side.
        camera.Tag = "MainCamera";
        var clip = Clip("step", 0.25f);

        host.Runtime.Audio.PlayClipAtPoint(clip, new Vector3(x, 0f, 0f), 0.5f);

        var shot = Assert.Single(backend.RecentOneShots);
        Assert.Same(clip, shot.Clip);
        Assert.Equal(expectedVolume, shot.Volume, 4);
        Assert.Equal(expectedPan, shot.Pan, 4);
    }

    [Fact]
    public void AOneShotOfASourcePlaysOverItsClipAtItsVolume()
    {
        var (_, backend, source) = Build();
        source.Clip = Clip("music", 4f);
        source.Volume = 0.5f;
        source.Play();

        // The one-shot's own volume is multiplied by the source's: 0.5 * 0.5 = 0.25.
        source.PlayOneShot(Clip("swing", 0.25f), 0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, Assert.Single(backend.RecentOneShots).Volume);
    }

    [Fact]
    public void ASpatialSourceIsHeardFromWhereItIsAndFollowsItsObject()
    {
        var (host, backend, source) = Build();
        var camera = host.Runtime.CreateObject("camera");
        camera.Tag = "MainCamera";
        source.Spatial = true;
        source.MinDistance = 1f;
        // Four units to the left with a minimum distance of 1 gives 1 / 4 = 0.25 in volume and a
        // pan fully left.
        source.Transform.Position = new Vector3(-4f, 0f, 0f);
        source.Clip = Clip("hum", 1f);
        source.Loop = true;
        source.Play();
        host.Step(Frame);

        var voice = backend.GetVoice(source.Voice)!.Value;
        Assert.Equal(-1f, voice.Pan, 3);
        Assert.Equal(0.25f, voice.Volume, 3);

        // Straight ahead there is no side, so the pan is 0, and two units away the volume is 1 /
        // 2.
        source.Transform.Position = new Vector3(0f, 0f, 2f);
        host.Step(Frame);
        voice = backend.GetVoice(source.Voice)!.Value;
        Assert.Equal(0f, voice.Pan, 3);
        Assert.Equal(0.5f, voice.Volume, 3);

        // A one-shot from the source comes from the same place.
        source.Transform.Position = new Vector3(3f, 0f, 0f);
        // No step comes between the move and this call, so the one-shot has to use the position as
        // it is now: 1 / 3 at three units, fully right.
        source.PlayOneShot(Clip("hit", 0.1f));
        var shot = backend.RecentOneShots[^1];
        Assert.Equal((1f, 1f / 3f), (shot.Pan, shot.Volume), new ApproximateComparer());
    }

    [Fact]
    public void APlainSourceIsHeardAlikeInBothEarsWherever()
    {
        var (host, backend, source) = Build();
        var camera = host.Runtime.CreateObject("camera");
        camera.Tag = "MainCamera";
        // Forty units to the left would make a spatial source faint and one-sided; here the volume
        // stays 0.7 and the pan 0.
        source.Transform.Position = new Vector3(-40f, 0f, 0f);
        source.Clip = Clip("music", 1f);
        source.Loop = true;
        source.Volume = 0.7f;
        source.Play();
        source.PlayOneShot(Clip("hit", 0.1f));
        host.Step(Frame);

        var voice = backend.GetVoice(source.Voice)!.Value;
        Assert.Equal((0f, 0.7f), (voice.Pan, voice.Volume));
        Assert.Equal(0f, backend.RecentOneShots[^1].Pan);
    }

    /// <summary>
    /// Compares pairs within a thousandth, since a value such as 1 / 3 may differ in its last
    /// digits.
    /// </summary>
    private sealed class ApproximateComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        /// <summary>
        /// Pairs that count as equal must share a hash code, and with a tolerance a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float) value) => 0;
    }
}
