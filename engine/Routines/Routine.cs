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

    internal WaitSignal? Signal { get; set; }

    internal long LastStepFrame { get; set; }

    internal bool InsideStep { get; set; }

    /// <summary>Start order: due routines resume in it.</summary>
    internal long Serial { get; set; }

    /// <summary>Place in the runner's list of every routine in start order; -1 once it left.</summary>
    internal int ListSlot { get; set; } = -1;

    internal int HeapSlot { get; set; } = -1;

    internal RoutinePlace Place { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Operation,
    Routine,
    Signal,
}

/// <summary>Where the runner keeps a routine until it may be due.</summary>
internal enum RoutinePlace
{
    /// <summary>In none of the runner's queues: resuming now, or ended and let go of.</summary>
    None,

    /// <summary>Tested every frame (next frame, a condition, an operation, another routine).</summary>
    Polled,

    /// <summary>To be tested in the next walk (woken by its signal, or its time came).</summary>
    Candidate,

    /// <summary>In the timeline of scaled time.</summary>
    Scaled,

    /// <summary>In the timeline of real time.</summary>
    Real,

    /// <summary>Waiting on a signal that is not set (or never due): only the signal can wake it.</summary>
    Sleeping,
}
