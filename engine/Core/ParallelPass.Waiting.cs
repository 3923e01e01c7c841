using System.Diagnostics;

namespace MarketBrawl.Engine;

/// <summary>How an idle worker waits for the next run: spinning, sleeping until about when it is due, sleeping until woken.</summary>
public sealed partial class ParallelPass
{
    // A wait forecast at most this long (a headless frame's serial stretch, not a rendered frame) is slept
    // through with a timer that wakes the worker a little before the run is due, so the frame's first pass
    // doesn't wait for the kernel to wake its workers.
    private const double TimedSleepLimitMicroseconds = 20_000;
    private const double WakeLeadMicroseconds = 300;

    /// <summary>Waits until a run newer than <paramref name="seen"/> is under way; returns its generation.</summary>
    private int WaitForRun(int seen)
    {
        long expected = Volatile.Read(ref expectedIdle);
        long began = Stopwatch.GetTimestamp();
        bool longWait = expected != IdleForecast.Unknown && expected > spinTicks;
        int current;
        if (SpinUntil(seen, began + (longWait ? briefSpinTicks : spinTicks), out current))
        {
            return current;
        }

        if (longWait && expected <= Ticks(TimedSleepLimitMicroseconds))
        {
            long lead = Math.Max(Ticks(WakeLeadMicroseconds), expected / 8);
            if (Sleep(seen, began + expected - lead, out current) || SpinUntil(seen, began + expected + lead, out current))
            {
                return current;
            }
        }

        Sleep(seen, long.MaxValue, out current);
        return current;
    }

    /// <summary>Spins until a new run (true) or <paramref name="deadline"/> (false).</summary>
    private bool SpinUntil(int seen, long deadline, out int current)
    {
        long polite = Stopwatch.GetTimestamp() + briefSpinTicks;
        while (true)
        {
            current = runs.Value;
            if (current != seen || stopping)
            {
                return true;
            }

            long now = Stopwatch.GetTimestamp();
            if (now > deadline)
            {
                return false;
            }

            // Past the first moments the spin offers its core to any other thread ready to run (on a
            // crowded machine, maybe this process's own main thread); alone on it, it comes straight back.
            if (now > polite)
            {
                Thread.Yield();
            }
            else
            {
                Thread.SpinWait(8);
            }
        }
    }

    /// <summary>Sleeps until a new run (true) or the timestamp <paramref name="until"/> (false).</summary>
    private bool Sleep(int seen, long until, out int current)
    {
        // A full fence: either the caller counts this sleeper, or this worker sees its run.
        Interlocked.Increment(ref sleepers);
        bool woken;
        while (true)
        {
            current = runs.Value;
            woken = current != seen || stopping;
            bool timed = until != long.MaxValue;
            long left = timed ? until - Stopwatch.GetTimestamp() : -1;
            if (woken || (timed && left <= 0))
            {
                break;
            }

            runs.SleepWhile(seen, left);
        }

        Interlocked.Decrement(ref sleepers);
        return woken;
    }

    private static long Ticks(double microseconds) => (long)(microseconds * Stopwatch.Frequency / 1_000_000.0);
}
