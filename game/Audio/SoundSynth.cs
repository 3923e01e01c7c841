/*
 * Generates sound as float arrays at one fixed sample rate and wraps them in clips. Thump, Whoosh
 * and Scream each allocate and fill an array, while Tone adds into one the caller already holds,
 * so layers can be stacked. Clip comes last, because it scales the finished mix; until then
 * samples may exceed 1.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Small synthesis helpers: every sound of the game is computed here from a seed, no files.</summary>
internal static class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>
    /// The length is truncated to whole samples: 0.45 s gives 9922.
    /// </summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static AudioClip Clip(string name, float[] samples)
    {
        // Scales the caller's array in place, so volumes within a recipe only set the balance
        // between its layers.
        Normalise(samples, 0.9f);
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>A thump of low-passed noise with a fast decay: steps and landings.</summary>
    public static float[] Thump(int seed, float seconds, float cutoff, float decay, float body)
    {
        var random = new Random(seed);
        var s = Buffer(seconds);
        float low = 0f;
        float a = Alpha(cutoff);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // One-pole low-pass: the value moves a fraction of the way towards each new noise
            // sample, so a lower cutoff gives a duller sound.
            low += a * ((random.NextSingle() * 2f - 1f) - low);
            // The second factor ramps up over 1/600 s, so the sound does not start with a click.
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 600f);
            s[i] = (low * 3f + MathF.Sin(2f * MathF.PI * body * t) * 0.6f) * env;
        }

        return s;
    }

    /// <summary>A sweep of band-passed noise rising and falling: the whoosh of a swing.</summary>
    public static float[] Whoosh(int seed, float seconds, float from, float to)
    {
        var random = new Random(seed);
        var s = Buffer(seconds);
        float low = 0f;
        float lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            float cutoff = from + (to - from) * t;
            float n = random.NextSingle() * 2f - 1f;
            low += Alpha(cutoff) * (n - low);
            // Smoothing again at 0.4 of the cutoff and subtracting leaves the band between the two
            // cutoffs, which moves with the sweep.
            lower += Alpha(cutoff * 0.4f) * (low - lower);
            // The 0.7 power puts the loudest point early, at about 37% of the length.
            float env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            s[i] = (low - lower) * env * 2.5f;
        }

        return s;
    }

    /// <summary>Adds a decaying sine tone starting at a time.</summary>
    public static void Tone(float[] s, float start, float seconds, float frequency, float volume, float decay, float glide = 0f)
    {
        int first = (int)(start * Rate);
        int count = (int)(seconds * Rate);
        double phase = 0;
        // Samples past the end of the buffer are dropped, so a tone may overrun it; only that end
        // is checked, so first must not be negative.
        for (int i = 0; i < count && first + i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = frequency * (1f + glide * t / seconds);
            // Phase is accumulated because the frequency changes while gliding; multiplying the
            // current frequency by the time would bend the sweep.
            phase += 2.0 * Math.PI * f / Rate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 400f);
            s[first + i] += (float)Math.Sin(phase) * volume * env;
        }
    }

    /// <summary>A voiced cry: a buzzy source with vibrato along a pitch contour, shaped by two vowel formants.</summary>
    public static float[] Scream(int seed, float seconds, float startPitch, float peakPitch, float endPitch, float formant1, float formant2)
    {
        var random = new Random(seed);
        var s = Buffer(seconds);
        double phase = 0;
        var f1 = new Resonator(formant1, 90f);
        var f2 = new Resonator(formant2, 120f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            // Pitch climbs for the first quarter, then falls for the rest: with 170, 260 and 150
            // Hz it is 205 Hz at t = 0.625.
            float pitch = t < 0.25f ? startPitch + (peakPitch - startPitch) * (t / 0.25f) : peakPitch + (endPitch - peakPitch) * ((t - 0.25f) / 0.75f);
            // Vibrato of 3% runs on real seconds, not on t, so its speed is the same for any
            // length.
            pitch *= 1f + 0.03f * MathF.Sin(2f * MathF.PI * 6.5f * i / Rate);
            phase += pitch / Rate;
            // Phase counts cycles here, so its fractional part maps directly to a sawtooth from -1
            // to 1.
            float saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            float breath = (random.NextSingle() * 2f - 1f) * 0.25f;
            float source = saw + breath;
            float env = MathF.Min(1f, t * 30f) * MathF.Min(1f, (1f - t) * 6f);
            s[i] = (f1.Step(source) + f2.Step(source) * 0.7f) * env;
        }

        return s;
    }

    public static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        // Silence has no peak to scale by, and dividing by zero would spoil the samples.
        if (max <= 0f)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }

    /// <summary>
    /// Smoothing factor of an RC low-pass, between 0 and 1 for a positive cutoff; 900 Hz gives
    /// about 0.2.
    /// </summary>
    private static float Alpha(float cutoff)
    {
        float dt = 1f / Rate;
        float rc = 1f / (2f * MathF.PI * cutoff);
        return dt / (rc + dt);
    }

    /// <summary>A two-pole resonant band-pass filter.</summary>
    private sealed class Resonator
    {
        private readonly float a1;
        private readonly float a2;
        private readonly float gain;
        private float y1;
        private float y2;

        public Resonator(float frequency, float bandwidth)
        {
            // A positive bandwidth keeps r below 1, so the ringing dies out; a narrower band
            // brings r closer to 1 and rings longer.
            float r = MathF.Exp(-MathF.PI * bandwidth / Rate);
            a1 = 2f * r * MathF.Cos(2f * MathF.PI * frequency / Rate);
            a2 = -r * r;
            gain = 1f - r;
        }

        /// <summary>
        /// Depends on the two previous outputs, so samples must be fed in order and each sound
        /// needs its own instance.
        /// </summary>
        public float Step(float x)
        {
            float y = gain * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
