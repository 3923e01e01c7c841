using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The main menu's looping tune, synthesised: a walking bass under a short plucked melody.</summary>
public static class MenuMusic
{
    public const int SampleRate = 22050;

    private const float Tempo = 112f;

    // Semitones from A3 per eighth note; -99 rests. Four bars of 4/4.
    private static readonly int[] melody =
    {
        7, 10, 12, 10, 7, -99, 5, 7,
        10, 12, 14, 12, 10, -99, 7, 5,
        7, 10, 12, 15, 14, 12, 10, 12,
        7, -99, 5, 3, 5, -99, 7, -99,
    };

    private static readonly int[] bass = { -12, -12, -9, -7, -5, -5, -7, -9 };

    /// <summary>Builds the clip; callers keep it for as long as they play it.</summary>
    public static AudioClip Create()
    {
        float eighth = 30f / Tempo;
        int eighthSamples = (int)(eighth * SampleRate);
        var samples = new float[eighthSamples * melody.Length];
        for (int n = 0; n < melody.Length; n++)
        {
            int start = n * eighthSamples;
            float bassFrequency = Frequency(bass[n / 4]);
            float leadFrequency = melody[n] == -99 ? 0f : Frequency(melody[n] + 12);
            for (int i = 0; i < eighthSamples; i++)
            {
                float t = (float)i / SampleRate;
                float progress = (float)i / eighthSamples;
                float bassEnvelope = 1f - 0.6f * progress;
                float value = Triangle(bassFrequency * t) * 0.28f * bassEnvelope;
                if (leadFrequency > 0f)
                {
                    float pluck = MathF.Exp(-6f * progress);
                    value += Square(leadFrequency * t) * 0.12f * pluck;
                }

                samples[start + i] = value;
            }
        }

        // A short fade at both ends keeps the loop point from clicking.
        int fade = SampleRate / 200;
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            samples[i] *= k;
            samples[samples.Length - 1 - i] *= k;
        }

        return new AudioClip("Menu music", samples, SampleRate);
    }

    private static float Frequency(int semitonesFromA3) => 220f * MathF.Pow(2f, semitonesFromA3 / 12f);

    private static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
}
