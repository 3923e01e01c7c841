using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// Runs every routine of a runtime; resumes them once per frame after the delayed calls, those due in
/// the order they were started. Only routines that may be due are looked at: those waiting on time
/// sit in a timeline until their moment, those waiting on a signal until it is set; the rest (next
/// frame, a condition, an operation, another routine) are tested every frame.
/// </summary>
public sealed class RoutineRunner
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

    internal void Step()
    {
        var clock = runtime.Clock;
        long frame = clock.FrameCount;
        double now = clock.GameTimeExact;
        double realNow = clock.RealTimeExact;
        while (scaledTimeline.Count > 0 && scaledTimeline.Peek().ResumeAt <= now)
        {
            MakeCandidate(scaledTimeline.Pop());
        }

        while (realTimeline.Count > 0 && realTimeline.Peek().ResumeAt <= realNow)
        {
            MakeCandidate(realTimeline.Pop());
        }

        walking = true;
        walkFrame = frame;
        cursor = long.MinValue;
        int next = 0;
        try
        {
            // The polled routines and the candidates, merged by start order: the order a walk over
            // every routine would have resumed them in. Routines started meanwhile wait for the next frame.
            while (true)
            {
                bool fromPolled;
                Routine routine;
                if (next < polled.Count && (candidates.Count == 0 || polled[next].Serial < candidates.Peek().Serial))
                {
                    routine = polled[next++];
                    fromPolled = true;
                }
                else if (candidates.Count > 0)
                {
                    routine = candidates.Pop();
                    fromPolled = false;
                }
                else
                {
                    break;
                }

                cursor = routine.Serial;
                if (!routine.IsRunning)
                {
                    routine.Place = RoutinePlace.None;
                    continue;
                }

                if (routine.LastStepFrame == frame)
                {
                    Keep(routine, fromPolled);
                    continue;
                }

                current = routine;
                routine.Place = RoutinePlace.None;
                if (!IsDueGuarded(routine, clock))
                {
                    if (routine.IsRunning)
                    {
                        Keep(routine, fromPolled);
                    }

                    current = null;
                    continue;
                }

                routine.LastStepFrame = frame;
                Advance(routine);
                current = null;
            }
        }
        finally
        {
            FinishWalk(next);
        }

        RecycleEnded();
        if (gaps > 0 && gaps * 8 >= all.Count)
        {
            CompactAll();
        }
    }

    // A routine looked at and not resumed goes back where it waits.
    private void Keep(Routine routine, bool fromPolled)
    {
        if (fromPolled)
        {
            routine.Place = RoutinePlace.Polled;
            polledNext.Add(routine);
        }
        else
        {
            routine.Place = RoutinePlace.None;
            Queue(routine);
        }
    }

    private void FinishWalk(int next)
    {
        // After an exception rethrown for tests, the routine it came from waits on as it did.
        if (current is { IsRunning: true, Place: RoutinePlace.None } interrupted)
        {
            Queue(interrupted);
        }

        current = null;
        for (; next < polled.Count; next++)
        {
            polledNext.Add(polled[next]);
        }

        polledNext.AddRange(startedInWalk);
        startedInWalk.Clear();
        (polled, polledNext) = (polledNext, polled);
        polledNext.Clear();
        walking = false;
        for (int i = 0; i < nextCandidates.Count; i++)
        {
            candidates.Push(nextCandidates[i]);
        }

        nextCandidates.Clear();
    }

    private void RecycleEnded()
    {
        int kept = 0;
        for (int i = 0; i < ended.Count; i++)
        {
            var routine = ended[i];
            if (routine.Place == RoutinePlace.None)
            {
                Recycle(routine);
            }
            else
            {
                // Still in a walk's list: it leaves it in the next walk.
                ended[kept++] = routine;
            }
        }

        ended.RemoveRange(kept, ended.Count - kept);
    }

    private void CompactAll()
    {
        gaps = 0;
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry.Routine is { } routine)
            {
                routine.ListSlot = kept;
                all[kept++] = entry;
            }
        }

        all.RemoveRange(kept, all.Count - kept);
    }

    /// <summary>Files a running routine under what it waits on now.</summary>
    private void Queue(Routine routine)
    {
        switch (routine.Wait)
        {
            case WaitKind.ScaledSeconds:
                if (double.IsNaN(routine.ResumeAt))
                {
                    // Never due, as no time compares at or past it.
                    routine.Place = RoutinePlace.Sleeping;
                }
                else
                {
                    routine.Place = RoutinePlace.Scaled;
                    scaledTimeline.Push(routine);
                }

                break;
            case WaitKind.RealSeconds:
                if (double.IsNaN(routine.ResumeAt))
                {
                    routine.Place = RoutinePlace.Sleeping;
                }
                else
                {
                    routine.Place = RoutinePlace.Real;
                    realTimeline.Push(routine);
                }

                break;
            case WaitKind.Signal when ReferenceEquals(routine.Signal!.Waiter, routine):
                QueueOnSignal(routine);
                break;
            default:
                routine.Place = RoutinePlace.Polled;
                if (!walking)
                {
                    AddInOrder(polled, routine);
                }
                else if (ReferenceEquals(routine, current))
                {
                    polledNext.Add(routine);
                }
                else
                {
                    AddInOrder(startedInWalk, routine);
                }

                break;
        }
    }

    private void QueueOnSignal(Routine routine)
    {
        var signal = routine.Signal!;
        double now = runtime.Clock.GameTimeExact;
        if (signal.IsDue(now))
        {
            MakeCandidate(routine);
        }
        else if (signal.IsSet && !double.IsNaN(signal.NotBefore))
        {
            routine.ResumeAt = signal.NotBefore;
            routine.Place = RoutinePlace.Scaled;
            scaledTimeline.Push(routine);
        }
        else
        {
            routine.Place = RoutinePlace.Sleeping;
        }
    }

    // To be tested in this walk if its turn is still to come, else in the next one.
    private void MakeCandidate(Routine routine)
    {
        routine.Place = RoutinePlace.Candidate;
        if (walking && (routine.Serial <= cursor || routine.LastStepFrame == walkFrame))
        {
            nextCandidates.Add(routine);
        }
        else
        {
            candidates.Push(routine);
        }
    }

    internal void OnSignalSet(WaitSignal signal)
    {
        var routine = signal.Waiter;
        if (routine is null || !routine.IsRunning)
        {
            return;
        }

        switch (routine.Place)
        {
            case RoutinePlace.Sleeping:
                QueueOnSignal(routine);
                break;
            case RoutinePlace.Scaled:
                scaledTimeline.Remove(routine);
                QueueOnSignal(routine);
                break;
        }
    }

    // A wait condition or operation is the routine's own code: when it throws, only that routine ends.
    private bool IsDueGuarded(Routine routine, GameClock clock)
    {
        try
        {
            return IsDue(routine, clock);
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"Routine of {routine.Owner} failed while waiting: {ex}");
            End(routine);
            return false;
        }
    }

    private static bool IsDue(Routine routine, GameClock clock)
    {
        switch (routine.Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledSeconds:
                return clock.GameTimeExact >= routine.ResumeAt;
            case WaitKind.RealSeconds:
                return clock.RealTimeExact >= routine.ResumeAt;
            case WaitKind.Condition:
                return routine.Condition!();
            case WaitKind.Operation:
                return routine.Operation!.IsDone;
            case WaitKind.Routine:
                return !routine.Awaited!.IsRunning;
            case WaitKind.Signal:
                return routine.Signal!.IsDue(clock.GameTimeExact);
            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        bool more;
        routine.InsideStep = true;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"Routine of {routine.Owner} failed: {ex}");
            more = false;
        }
        finally
        {
            routine.InsideStep = false;
        }

        if (!more || !routine.IsRunning)
        {
            End(routine);
            return;
        }

        SetWait(routine, routine.Body.Current);
        if (routine.IsRunning && routine.Place == RoutinePlace.None)
        {
            Queue(routine);
        }
    }

    private void SetWait(Routine routine, object? yielded)
    {
        var clock = runtime.Clock;
        routine.Condition = null;
        routine.Operation = null;
        routine.Awaited = null;
        ForgetSignal(routine);
        switch (yielded)
        {
            case null:
                routine.Wait = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                routine.Wait = WaitKind.ScaledSeconds;
                routine.ResumeAt = clock.GameTimeExact + s.Seconds;
                break;
            case WaitRealSeconds r:
                routine.Wait = WaitKind.RealSeconds;
                routine.ResumeAt = clock.RealTimeExact + r.Seconds;
                break;
            case WaitUntil u:
                routine.Wait = WaitKind.Condition;
                routine.Condition = u.Condition;
                break;
            case WaitSignal signal:
                routine.Wait = WaitKind.Signal;
                routine.Signal = signal;
                if (signal.Waiter is not { IsRunning: true, Wait: WaitKind.Signal } waiter || !ReferenceEquals(waiter.Signal, signal))
                {
                    signal.Waiter = routine;
                    signal.Runner = this;
                }

                break;
            case IAsyncOperation op:
                routine.Wait = WaitKind.Operation;
                routine.Operation = op;
                break;
            case Routine other:
                routine.Wait = WaitKind.Routine;
                routine.Awaited = other;
                break;
            case IEnumerator nested:
                routine.Wait = WaitKind.Routine;
                routine.Awaited = Start(routine.Owner, nested);
                break;
            default:
                routine.Wait = WaitKind.NextFrame;
                break;
        }
    }

    // Nearly always at the end; a routine started inside another's first segment is filed before it.
    private static void AddInOrder(List<Routine> list, Routine routine)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > routine.Serial)
        {
            at--;
        }

        list.Insert(at, routine);
    }

    private readonly record struct Entry(Routine? Routine, Component Owner, SceneObject Object);
}
