/*
 * Builds each sound the first time its property is read and hands back the same object on later
 * reads. Each property wraps a Lazy field whose default mode lets one thread run the factory while
 * others wait. The effects take a sample array from SoundSynth, some mix tones into it, and
 * SoundSynth.Clip then levels it, while MusicLoop builds the music. The clip arrays are shared
 * too, so a caller that replaces an element changes it for everyone.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The gameplay scene's sounds, synthesised once per process (clips are plain sample data that
/// every runtime may share): steps, landing, pickups, the swing, hits, screams and the music loop.
/// </summary>
internal static class GameSounds
{
    /// <summary>
    /// Each variant has its own seed, so the noise differs as well as the length, cutoff, decay and
    /// body pitch.
    /// </summary>
    private static readonly Lazy<AudioClip[]> FootstepClips = new(() =>
    [
        SoundSynth.Clip("Footstep 1", SoundSynth.Thump(11, 0.14f, 900f, 38f, 95f)),
        SoundSynth.Clip("Footstep 2", SoundSynth.Thump(12, 0.13f, 1100f, 42f, 105f)),
        SoundSynth.Clip("Footstep 3", SoundSynth.Thump(13, 0.15f, 800f, 36f, 88f)),
        SoundSynth.Clip("Footstep 4", SoundSynth.Thump(14, 0.12f, 1200f, 44f, 110f)),
    ]);

    private static readonly Lazy<AudioClip> LandingClip = new(() => SoundSynth.Clip("Landing", SoundSynth.Thump(21, 0.35f, 500f, 14f, 60f)));

    private static readonly Lazy<AudioClip> CoinClip = new(() =>
    {
        var s = SoundSynth.Buffer(0.45f);
        SoundSynth.Tone(s, 0f, 0.12f, 1319f, 0.6f, 18f);
        // Enters at 0.07 s while the first tone still rings until 0.12 s, and 0.07 + 0.38 ends at
        // the buffer's 0.45 s.
        SoundSynth.Tone(s, 0.07f, 0.38f, 1976f, 0.7f, 9f);
        SoundSynth.Tone(s, 0.07f, 0.38f, 3952f, 0.15f, 14f);
        return SoundSynth.Clip("Coin", s);
    });

    private static readonly Lazy<AudioClip> PotionClip = new(() =>
    {
        var s = SoundSynth.Buffer(0.6f);
        for (int i = 0; i < 6; i++)
        {
            // Starts are 0.08 s apart but tones last 0.12 s, so neighbours overlap; base pitches
            // climb from 300 to 750 Hz, and glide 1.2 sweeps the first from 300 towards 660 Hz.
            SoundSynth.Tone(s, i * 0.08f, 0.12f, 300f + i * 90f, 0.5f, 25f, 1.2f);
        }

        SoundSynth.Tone(s, 0.42f, 0.18f, 880f, 0.4f, 12f);
        return SoundSynth.Clip("Potion", s);
    });

    private static readonly Lazy<AudioClip> SwingClip = new(() => SoundSynth.Clip("Swing", SoundSynth.Whoosh(31, 0.32f, 400f, 3200f)));

    private static readonly Lazy<AudioClip> HitClip = new(() =>
    {
        var s = SoundSynth.Thump(41, 0.25f, 1800f, 22f, 140f);
        // Mixed over the thump before Clip levels the sum; glide -0.5 drops the pitch from 220
        // towards 110 Hz.
        SoundSynth.Tone(s, 0f, 0.1f, 220f, 0.8f, 30f, -0.5f);
        return SoundSynth.Clip("Enemy hit", s);
    });

    private static readonly Lazy<AudioClip[]> MaleScreamClips = new(() =>
    [
        SoundSynth.Clip("Male scream 1", SoundSynth.Scream(51, 0.9f, 170f, 260f, 150f, 700f, 1200f)),
        SoundSynth.Clip("Male scream 2", SoundSynth.Scream(52, 1.1f, 150f, 230f, 120f, 600f, 1000f)),
    ]);

    private static readonly Lazy<AudioClip[]> FemaleScreamClips = new(() =>
    [
        SoundSynth.Clip("Female scream 1", SoundSynth.Scream(61, 0.9f, 380f, 620f, 420f, 900f, 1700f)),
        SoundSynth.Clip("Female scream 2", SoundSynth.Scream(62, 1.1f, 420f, 700f, 380f, 800f, 2300f)),
    ]);

    private static readonly Lazy<AudioClip> MusicClip = new(() => MusicLoop.Build());

    public static AudioClip[] Footsteps => FootstepClips.Value;

    public static AudioClip Landing => LandingClip.Value;

    public static AudioClip Coin => CoinClip.Value;

    public static AudioClip Potion => PotionClip.Value;

    public static AudioClip Swing => SwingClip.Value;

    public static AudioClip Hit => HitClip.Value;

    public static AudioClip[] MaleScreams => MaleScreamClips.Value;

    public static AudioClip[] FemaleScreams => FemaleScreamClips.Value;

    public static AudioClip Music => MusicClip.Value;
}
