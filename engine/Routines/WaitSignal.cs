namespace MarketBrawl.Engine;

/// <summary>
/// Yield to wait until the signal is set, and with <see cref="SetAt"/> until scaled game time has
/// reached the given moment: the same as waiting until a condition holds, but the runner is told when
/// it changes instead of testing it every frame, so a crowd of idle waiters costs nothing. A setting
/// seen by a routine waiting later in this frame's order resumes it this frame, as a condition tested
/// there would. One routine waits on a signal at a time (further ones are tested every frame). Reusable.
/// </summary>
public sealed class WaitSignal
{
    public bool IsSet { get; private set; }

    /// <summary>Scaled game time from which a set signal counts; minus infinity after <see cref="Set"/>.</summary>
    public double NotBefore { get; private set; } = double.NegativeInfinity;

    // The routine waiting on this signal now, and its runner; the runner keeps both up to date.
    internal Routine? Waiter { get; set; }

    internal RoutineRunner? Runner { get; set; }

    public void Set() => SetAt(double.NegativeInfinity);

    public void SetAt(double gameTime)
    {
        IsSet = true;
        NotBefore = gameTime;
        Runner?.OnSignalSet(this);
    }

    /// <summary>Unsets it: a waiting routine waits on (one already due this frame is no longer due).</summary>
    public void Clear() => IsSet = false;

    internal bool IsDue(double gameTime) => IsSet && gameTime >= NotBefore;
}
