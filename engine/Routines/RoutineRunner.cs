using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// Runs every routine of a runtime; resumes them once per frame after the delayed calls, those due in
/// the order they were started. Only routines that may be due are looked at: those waiting on time
/// sit in a timeline until their moment, those waiting on a signal until it is set; the rest (next
/// frame, a condition, an operation, another routine) are tested every frame.
/// </summary>
public sealed partial class RoutineRunner
{
    private readonly Runtime runtime;

    // Every running routine in start order, with gaps where ended ones were; for stops by owner.
    private readonly List<Entry> all = new();
    private int gaps;

    // Tested every frame, in start order; rebuilt into the other list by each walk. This list and those
    // below start at the size a busy scene needs, so a fight's bursts of starts do not grow them in play.
    private List<Routine> polled = new(PreparedRecords);
    private List<Routine> polledNext = new(PreparedRecords);
    private readonly RoutineHeap candidates = new(byTime: false);
    private readonly RoutineHeap scaledTimeline = new(byTime: true);
    private readonly RoutineHeap realTimeline = new(byTime: true);

    // During a walk: routines started in it (after everything walked, by start order), and routines
    // that became due for the next walk only.
    private readonly List<Routine> startedInWalk = new(PreparedRecords);
    private readonly List<Routine> nextCandidates = new(PreparedRecords);
    private readonly List<Routine> ended = new(PreparedRecords);
    private bool walking;
    private long walkFrame;
    private long cursor;
    private Routine? current;
    private long nextSerial;

    // Sized for the handle-less routines a busy scene has running at once, so reuse does not grow it mid-run.
    private readonly Stack<Routine> spareRecords = new(PreparedRecords * 2);

    // Records made up front, so the moments that run many handle-less routines at once (a strike into a
    // crowd starts a hop and a flash for everyone it reaches) do not allocate: about 20 KB.
    private const int PreparedRecords = 256;

    internal RoutineRunner(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < PreparedRecords; i++)
        {
            spareRecords.Push(new Routine(null!, EmptyBody.Instance) { Pooled = true, IsRunning = false });
        }
    }

    /// <summary>Routines running now.</summary>
    public int Count => all.Count - gaps;

    /// <summary>Makes spare records for routines started without a handle, so that many starting later allocate nothing.</summary>
    internal void PrepareRecords(int count)
    {
        for (int i = 0; i < count; i++)
        {
            spareRecords.Push(new Routine(null!, EmptyBody.Instance) { Pooled = true, IsRunning = false });
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!Begin(routine))
        {
            ReleaseBody(routine);
        }

        return routine;
    }

    /// <summary>
    /// Starts a routine whose caller keeps no handle: its record comes from the runner's spares
    /// and goes back to them when the routine has ended, so starting one allocates nothing.
    /// </summary>
    internal void Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (spareRecords.Count > 0)
        {
            routine = spareRecords.Pop();
            routine.Owner = owner;
            routine.Body = body;
            routine.IsRunning = true;
        }
        else
        {
            routine = new Routine(owner, body) { Pooled = true };
        }

        if (!Begin(routine))
        {
            ReleaseBody(routine);
            Recycle(routine);
        }
    }

    /// <summary>Adds the routine to the running ones and runs its first segment; false when it cannot run at all.</summary>
    private bool Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.IsGone || (owner.Object.IsLive && !owner.Object.ActiveInHierarchy))
        {
            // A routine cannot run on an inactive or destroyed object.
            runtime.Log.Warning($"Routine not started: {owner} is inactive or destroyed.");
            routine.IsRunning = false;
            return false;
        }

        routine.Serial = nextSerial++;
        routine.ListSlot = all.Count;
        routine.Place = RoutinePlace.None;
        all.Add(new Entry(routine, owner, owner.Object));
        routine.LastStepFrame = runtime.Clock.FrameCount;
        Advance(routine);
        return true;
    }

    /// <summary>
    /// The routine has ended for good: a reusable body is let go of and told at once, so it can be
    /// started again straight away (its old record, waiting to be compacted, no longer holds it).
    /// </summary>
    private void ReleaseBody(Routine routine)
    {
        if (routine.Body is not IReusableRoutine body)
        {
            return;
        }

        routine.Body = EmptyBody.Instance;
        try
        {
            body.OnRoutineEnded();
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"Routine of {routine.Owner} failed while ending: {ex}");
        }
    }

    // A stop from inside the routine's own segment lets that segment finish; the end is final after it.
    private void End(Routine routine)
    {
        routine.IsRunning = false;
        Leave(routine);
        if (!routine.InsideStep)
        {
            ReleaseBody(routine);
        }
    }

    // Takes an ended routine out of everything that finds it directly; walks drop it lazily.
    private void Leave(Routine routine)
    {
        int slot = routine.ListSlot;
        if (slot < 0)
        {
            return;
        }

        routine.ListSlot = -1;
        all[slot] = default;
        gaps++;
        ForgetSignal(routine);
        switch (routine.Place)
        {
            case RoutinePlace.Scaled:
                scaledTimeline.Remove(routine);
                routine.Place = RoutinePlace.None;
                break;
            case RoutinePlace.Real:
                realTimeline.Remove(routine);
                routine.Place = RoutinePlace.None;
                break;
            case RoutinePlace.Sleeping:
                routine.Place = RoutinePlace.None;
                break;
        }

        if (routine.Pooled)
        {
            ended.Add(routine);
        }
    }

    private static void ForgetSignal(Routine routine)
    {
        var signal = routine.Signal;
        if (signal is not null && ReferenceEquals(signal.Waiter, routine))
        {
            signal.Waiter = null;
        }

        routine.Signal = null;
    }

    private void Recycle(Routine routine)
    {
        routine.Body = EmptyBody.Instance;
        routine.Condition = null;
        routine.Operation = null;
        routine.Awaited = null;
        routine.Signal = null;
        routine.Place = RoutinePlace.None;
        spareRecords.Push(routine);
    }

    internal void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning)
        {
            return;
        }

        End(routine);
    }

    // By index up to the current count: a routine started by an ending one's body, for the same owner, ends too.
    internal void StopAll(Component owner)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry.Owner == owner && entry.Routine is { IsRunning: true } routine)
            {
                End(routine);
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry.Object == obj && entry.Routine is { IsRunning: true } routine)
            {
                End(routine);
            }
        }
    }

    private readonly record struct Entry(Routine? Routine, Component Owner, SceneObject Object);
}
