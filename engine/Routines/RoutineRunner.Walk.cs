/*
 * Resumes the due routines of one frame and tidies the runner's lists afterwards. Step moves
 * expired timers to the candidates, then merges these with the polled list; each routine taken is
 * tested by IsDue and either resumed by Advance or put back by Keep. FinishWalk makes polledNext
 * the new polled list, even after an exception. Ended records are recycled only after that, once
 * no list holds them.
 */
namespace MarketBrawl.Engine;

/// <summary>The frame's walk: the routines that may be due, resumed in start order.</summary>
public sealed partial class RoutineRunner
{
    internal void Step()
    {
        var clock = runtime.Clock;
        long frame = clock.FrameCount;
        double now = clock.GameTimeExact;
        double realNow = clock.RealTimeExact;
        // The timelines are emptied before walking is set, so MakeCandidate puts these routines
        // straight into this walk.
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
                // Polled serials 2 and 6 with candidate 4 run as 2, 4, 6. The heap is looked at
                // anew each time, so if 2 sets the signal that 5 sleeps on, 5 runs before 6.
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
                // Stopping a routine leaves it in the polled list or candidate heap. It drops out
                // here, and Place None tells RecycleEnded that its record is free for reuse.
                if (!routine.IsRunning)
                {
                    routine.Place = RoutinePlace.None;
                    continue;
                }

                // A routine runs at most one segment per frame, so one started earlier in this
                // frame is only put back.
                if (routine.LastStepFrame == frame)
                {
                    Keep(routine, fromPolled);
                    continue;
                }

                current = routine;
                routine.Place = RoutinePlace.None;
                if (!IsDueGuarded(routine, clock))
                {
                    // The test itself can end the routine, by throwing or by stopping it, and then
                    // it must not be filed again.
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
        // Compacts once an eighth of the entries are gaps: 10 of 80 is enough, 9 is not. It is
        // left until here because StopAll and StopAllOf go through the list by index while
        // routines end.
        if (gaps > 0 && gaps * 8 >= all.Count)
        {
            CompactAll();
        }
    }

    // A routine looked at and not resumed goes back where it waits.
    private void Keep(Routine routine, bool fromPolled)
    {
        // Queue would file a polled routine among those started in the walk when current is null,
        // so it goes to polledNext directly. A candidate is filed anew because its signal may have
        // been cleared.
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
        // Only a walk cut short by an exception leaves routines here. They follow those already
        // visited, and the ones started in the walk come last with the highest serials, so the
        // list stays sorted.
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
            // A record still in a list must not be reused, or its old entry there would stand for
            // the new routine.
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
                // Leave blanks the entry at ListSlot, so the slot must follow the entry as it
                // moves down.
                routine.ListSlot = kept;
                all[kept++] = entry;
            }
        }

        all.RemoveRange(kept, all.Count - kept);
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
                // Finished, stopped and failed all count as ended. A nested routine has a later
                // serial than its parent, so when it ends in a walk the parent resumes a frame
                // later.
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

        // A stop from within the segment kept the body, as InsideStep was set. This second End
        // finds the routine already out of the lists and only releases the body.
        if (!more || !routine.IsRunning)
        {
            End(routine);
            return;
        }

        SetWait(routine, routine.Body.Current);
        // Starting a nested body in SetWait can stop this routine, which then must not be queued.
        if (routine.IsRunning && routine.Place == RoutinePlace.None)
        {
            Queue(routine);
        }
    }
}
