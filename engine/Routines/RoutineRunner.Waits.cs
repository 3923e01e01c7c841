/*
 * Turns the value a routine yields into a wait and files the routine where that wait belongs.
 * Advance calls SetWait to record the wait, then Queue to place it: a timeline for time, no queue
 * for an unset signal, the polled list for most other waits. A signal calls back through
 * OnSignalSet, which files its waiter anew. During a walk, the cursor and frame decide whether a
 * woken routine joins this walk or the next.
 */
using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>What a routine waits on, and where the runner keeps it meanwhile.</summary>
public sealed partial class RoutineRunner
{
    /// <summary>Files a running routine under what it waits on now.</summary>
    private void Queue(Routine routine)
    {
        switch (routine.Wait)
        {
            case WaitKind.ScaledSeconds:
                QueueTimed(routine, scaledTimeline, RoutinePlace.Scaled);
                break;
            case WaitKind.RealSeconds:
                QueueTimed(routine, realTimeline, RoutinePlace.Real);
                break;
            case WaitKind.Signal when ReferenceEquals(routine.Signal!.Waiter, routine):
                QueueOnSignal(routine);
                break;
            default:
                routine.Place = RoutinePlace.Polled;
                // A walk reads the polled list by index, so nothing is inserted into it meanwhile.
                // The current routine goes to polledNext, which stays sorted because the walk goes
                // in start order; one started by the walk goes to startedInWalk.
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

    private static void QueueTimed(Routine routine, RoutineHeap timeline, RoutinePlace place)
    {
        if (double.IsNaN(routine.ResumeAt))
        {
            // Never due, as no time compares at or past it.
            routine.Place = RoutinePlace.Sleeping;
            return;
        }

        routine.Place = place;
        timeline.Push(routine);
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
        // With the cursor at 7, a woken routine with serial 5 has been passed and must wait, while
        // serial 9 still gets its turn. The frame test holds back one that already ran this frame,
        // such as a routine started during this walk.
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

        // Polled and candidate routines need no move, as the walk tests their signal anyway. A
        // timed one must leave the heap before QueueOnSignal changes ResumeAt, its sort key.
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
                // Seconds is read once here, so changing a reused object later does not alter this
                // wait.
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
                // A live waiter keeps the signal; a further routine leaves Waiter alone, and Queue
                // then files it as polled.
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
                // The nested body's first segment runs inside this call, so it may already have
                // ended, or have stopped this routine, on return.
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
        // Filing serial 10 into 3, 11 steps back over 11 and gives 3, 10, 11.
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > routine.Serial)
        {
            at--;
        }

        list.Insert(at, routine);
    }
}
