using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>Runs every routine of a runtime; resumes them once per frame after the delayed calls.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = new();
    // Sized for the handle-less routines a busy scene has running at once, so reuse does not grow it mid-run.
    private readonly Stack<Routine> spareRecords = new(PreparedRecords * 2);
    private bool compactNeeded;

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

    public int Count => running.Count;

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

        running.Add(routine);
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
        compactNeeded = true;
        if (!routine.InsideStep)
        {
            ReleaseBody(routine);
        }
    }

    private void Recycle(Routine routine)
    {
        routine.Body = EmptyBody.Instance;
        routine.Condition = null;
        routine.Operation = null;
        routine.Awaited = null;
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

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner && running[i].IsRunning)
            {
                End(running[i]);
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner.Object == obj && running[i].IsRunning)
            {
                End(running[i]);
            }
        }
    }

    internal void Step()
    {
        var clock = runtime.Clock;
        long frame = clock.FrameCount;
        // Routines started during this pass are appended and first resumed next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = running[i];
            if (!routine.IsRunning || routine.LastStepFrame == frame || !IsDueGuarded(routine, clock))
            {
                continue;
            }

            routine.LastStepFrame = frame;
            Advance(routine);
        }

        if (compactNeeded)
        {
            Compact();
        }
    }

    private void Compact()
    {
        compactNeeded = false;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning)
            {
                running[kept++] = routine;
            }
            else if (routine.Pooled)
            {
                Recycle(routine);
            }
        }

        running.RemoveRange(kept, running.Count - kept);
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
    }

    private void SetWait(Routine routine, object? yielded)
    {
        var clock = runtime.Clock;
        routine.Condition = null;
        routine.Operation = null;
        routine.Awaited = null;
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
}
