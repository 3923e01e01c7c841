using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The gameplay music: a brisk market jig in D minor over a plucked bass and a hand drum, looping seamlessly.</summary>
internal static class MusicLoop
{
    private const float Bpm = 132f;

    // Scale degrees of D minor as semitones above D; -1 is a rest.
    private static readonly int[] Melody =
    [
        0, 3, 5, 7, 5, 3, 2, 3, 5, -1, 5, 7, 8, 7, 5, 3,
        7, 8, 10, 8, 7, 5, 3, 5, 7, 5, 3, 2, 0, -1, 0, -1,
        0, 3, 5, 7, 5, 3, 2, 3, 5, -1, 5, 7, 8, 10, 12, 10,
        8, 7, 5, 7, 8, 7, 5, 3, 2, 3, 2, 0, 0, -1, -1, -1,
    ];

    private static readonly int[] Bass = [0, 0, 5, 5, 3, 3, -2, -2];

    public static AudioClip Build()
    {
        float eighth = 60f / Bpm / 2f;
        int steps = Melody.Length;
        var s = SoundSynth.Buffer(steps * eighth);
        const float d4 = 293.66f;
        for (int i = 0; i < steps; i++)
        {
            float start = i * eighth;
            if (Melody[i] >= 0)
            {
                float f = d4 * MathF.Pow(2f, Melody[i] / 12f);
                SoundSynth.Tone(s, start, eighth * 1.6f, f, 0.32f, 7f);
                SoundSynth.Tone(s, start, eighth * 1.2f, f * 2f, 0.08f, 11f);
            }

            if (i % 8 == 0)
            {
                float bass = d4 / 4f * MathF.Pow(2f, Bass[(i / 8) % Bass.Length] / 12f);
                SoundSynth.Tone(s, start, eighth * 3.5f, bass, 0.45f, 3.5f);
                SoundSynth.Tone(s, start + eighth * 4f, eighth * 3.5f, bass * 1.5f, 0.3f, 4f);
            }

            // Hand drum: low on the beat, a tap off it.
            SoundSynth.Tone(s, start, 0.12f, i % 4 == 0 ? 90f : 180f, i % 2 == 0 ? 0.35f : 0.12f, 30f, -0.4f);
        }

        return SoundSynth.Clip("Market jig", s);
    }
}
