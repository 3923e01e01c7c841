using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>Handle of a running routine; stale handles are harmless.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning { get; internal set; } = true;

    internal Component Owner { get; set; }

    internal IEnumerator Body { get; set; }

    /// <summary>Started without a handle for its caller, so the runner may reuse the record once it ends.</summary>
    internal bool Pooled { get; set; }

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal IAsyncOperation? Operation { get; set; }

    internal Routine? Awaited { get; set; }

    internal long LastStepFrame { get; set; }

    internal bool InsideStep { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Operation,
    Routine,
}
