namespace MarketBrawl.Engine;

/// <summary>
/// How long a pass's threads stayed idle after each of the last few bodies it ran, as its caller saw
/// it: frames run the same passes in the same order, so the wait after a body is much what it was last
/// frame — short between the passes of a stage, long after a frame's last pass (a whole rendered frame
/// on the desktop). Workers spin through a short wait and go to sleep at once before a long one.
/// Used by the pass's caller only.
/// </summary>
internal sealed class IdleForecast
{
    /// <summary>What <see cref="RunStarting"/> answers for a body not seen yet.</summary>
    public const long Unknown = -1;

    private const int Size = 16;
    private readonly Delegate?[] bodies = new Delegate?[Size];
    private readonly long[] idle = new long[Size];
    private int oldest;
    private Delegate? last;
    private long lastEnded;

    /// <summary>Notes the idle time since the previous run ended; returns the one expected after this run, or <see cref="Unknown"/>.</summary>
    public long RunStarting(Delegate body, long now)
    {
        if (last is not null)
        {
            Note(last, now - lastEnded);
        }

        int at = IndexOf(body);
        return at >= 0 ? idle[at] : Unknown;
    }

    public void RunEnded(Delegate body, long now)
    {
        last = body;
        lastEnded = now;
    }

    private void Note(Delegate body, long ticks)
    {
        int at = IndexOf(body);
        if (at < 0)
        {
            at = oldest;
            oldest = (oldest + 1) % Size;
            bodies[at] = body;
        }

        idle[at] = ticks;
    }

    // By reference: a delegate's own equality compares targets and methods, far slower, for the same answer here.
    private int IndexOf(Delegate body)
    {
        for (int i = 0; i < Size; i++)
        {
            if (ReferenceEquals(bodies[i], body))
            {
                return i;
            }
        }

        return -1;
    }
}
