namespace MarketBrawl.Game;

/// <summary>
/// Draws the same numbers as <see cref="Random"/> made with the same seed, but starts again from a
/// seed in place: the crowd filler's places stay those of its recorded runs, and a top-up in play
/// makes no new generator.
/// </summary>
internal sealed class RestartableRandom
{
    private const int Size = 56;

    private readonly int[] state = new int[Size];
    private int next;
    private int nextAhead;

    public RestartableRandom(int seed) => Restart(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Restart(int seed)
    {
        var s = state;
        Array.Clear(s);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        s[Size - 1] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < Size - 1; i++)
        {
            ii += 21;
            if (ii >= Size - 1)
            {
                ii -= Size - 1;
            }

            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = s[ii];
        }

        for (int round = 1; round < 5; round++)
        {
            for (int i = 1; i < Size; i++)
            {
                int n = i + 30;
                if (n >= Size - 1)
                {
                    n -= Size - 1;
                }

                s[i] -= s[1 + n];
                if (s[i] < 0)
                {
                    s[i] += int.MaxValue;
                }
            }
        }

        next = 0;
        nextAhead = 21;
    }

    /// <summary>A number in [0, 1), as <see cref="Random.NextSingle"/> of a seeded generator gives it.</summary>
    public float NextSingle() => (float)(Sample() * (1.0 / int.MaxValue));

    private int Sample()
    {
        int a = next + 1;
        if (a >= Size)
        {
            a = 1;
        }

        int b = nextAhead + 1;
        if (b >= Size)
        {
            b = 1;
        }

        int value = state[a] - state[b];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        state[a] = value;
        next = a;
        nextAhead = b;
        return value;
    }
}
