namespace MarketBrawl.Engine;

/// <summary>
/// A crowd's stage: workers first take every step that reaches nothing beyond its animator (see
/// <see cref="Animator.StepAhead"/>); the main thread then walks the list in order, taking the other
/// steps and telling followers that must be told in order; last, the followers that may act on
/// workers do, writing their poses at once, and the queued poses are written. The walk's order is
/// the list's, as when every step is taken in turn: a step taken ahead changed only its own animator,
/// and whatever looks at or changes one before its turn has the step put back and taken at the turn.
/// </summary>
public sealed partial class AnimationSystem
{
    // How far ahead the passes ask for memory, and how much of an animator and of a follower (a
    // humanoid rig: about 380 bytes) they ask for.
    private const int LookAhead = 12;
    private const int AnimatorLines = 5;
    private const int FollowLookAhead = 3;
    private const int FollowerLines = 6;

    // The one follower of each animator stepped ahead that acts once every animator has stepped.
    private IConcurrentAnimatorFollower?[] acting = Array.Empty<IConcurrentAnimatorFollower?>();
    private int followersAhead;
    private Animator? followerFailed;
    private Exception? followerFailure;

    private void StepCrowd(float delta, int count)
    {
        if (ahead.Length < count)
        {
            ahead = new AheadStep[Math.Max(count, ahead.Length * 2)];
            acting = new IConcurrentAnimatorFollower?[ahead.Length];
        }

        if (count < aheadCount)
        {
            // The followers of slots the list no longer reaches are let go.
            Array.Clear(acting, count, aheadCount - count);
        }

        aheadTicket = aheadTicket == int.MaxValue ? 1 : aheadTicket + 1;
        aheadDelta = delta;
        aheadCount = count;
        followersAhead = 0;
        ParallelPass.Shared.Run(count, StepsPerChunk, stepAhead);
        WalkInOrder(delta, count);
        if (followersAhead > 0 || poseWrites.Count > 0)
        {
            FinishPoses(count);
        }
    }

    private void WalkInOrder(float delta, int count)
    {
        OpenTicket = aheadTicket;
        int edits = ControllerEdits.Count;
        try
        {
            for (cursor = 0; cursor < count; cursor++)
            {
                var owed = ahead[cursor];
                if (owed == AheadStep.InOrder)
                {
                    AdvanceAt(cursor, delta);
                }
                else if (owed == AheadStep.FollowersInOrder)
                {
                    var animator = animators.RawAt(cursor)!;
                    ahead[cursor] = AheadStep.Done;
                    try
                    {
                        animator.TellFollowersAhead();
                    }
                    catch (Exception ex) when (!runtime.RethrowExceptions)
                    {
                        runtime.Log.Error($"{animator} failed: {ex}");
                    }
                }
                else
                {
                    continue;
                }

                if (ControllerEdits.Count != edits)
                {
                    // What the later steps read may have changed under them: they are taken again in turn.
                    edits = ControllerEdits.Count;
                    TakeBackFrom(cursor + 1, count);
                }
            }
        }
        catch
        {
            // A failure let through stops the stage at this animator, as in turn: the later ones have
            // not stepped, the earlier ones' followers have been told.
            TakeBackFrom(cursor + 1, count);
            int stopped = cursor;
            cursor = count;
            OpenTicket = 0;
            for (int i = 0; i < stopped; i++)
            {
                if (ahead[i] == AheadStep.FollowerAhead)
                {
                    ahead[i] = AheadStep.Done;
                    animators.RawAt(i)?.TellConcurrentFollower();
                }
            }

            throw;
        }

        cursor = count;
        OpenTicket = 0;
    }

    // Followers acting on workers and the queued writes share one fresh stamp.
    private void FinishPoses(int count)
    {
        var stamps = runtime.TransformStamps;
        stamps.BeginShared();
        try
        {
            if (followersAhead > 0)
            {
                writingAhead = true;
                ParallelPass.Shared.Run(count, StepsPerChunk, followAhead);
                writingAhead = false;
            }

            int queued = poseWrites.Count;
            if (queued >= ParallelPoseWritesFrom)
            {
                ParallelPass.Shared.Run(queued, PoseWritesPerChunk, writePoses);
            }
            else if (queued > 0)
            {
                WritePoses(0, queued);
            }
        }
        finally
        {
            writingAhead = false;
            stamps.EndShared();
            poseWrites.Clear();
        }

        if (followerFailure is { } failed)
        {
            var animator = followerFailed;
            followerFailure = null;
            followerFailed = null;
            if (runtime.RethrowExceptions)
            {
                throw new InvalidOperationException($"{animator} failed.", failed);
            }

            runtime.Log.Error($"{animator} failed: {failed}");
        }

        ReportPoseWriteFailure();
    }

    private void StepAhead(int start, int end)
    {
        int following = 0;
        for (int i = start; i < end; i++)
        {
            // A crowd's animators lie all over the heap: asked for a few places ahead, then what they
            // point at, their misses overlap with this step.
            if (i + LookAhead < end)
            {
                Prefetch.Object(animators.RawAt(i + LookAhead), AnimatorLines);
                animators.RawAt(i + (LookAhead / 2))?.FetchAhead(FollowerLines);
                animators.RawAt(i + (LookAhead / 4))?.FetchFollowerObject();
            }

            var animator = animators.RawAt(i);
            if (animator is null)
            {
                ahead[i] = AheadStep.None;
                acting[i] = null;
                continue;
            }

            var owed = animator.StepAhead(aheadDelta, this, aheadTicket, out acting[i]);
            ahead[i] = owed;
            if (owed == AheadStep.FollowerAhead)
            {
                following++;
            }
        }

        if (following > 0)
        {
            Interlocked.Add(ref followersAhead, following);
        }
    }

    // The followers kept by the steps taken ahead act without the animators being read again: the
    // stage is closed, so the animators' marks of it no longer matter.
    private void FollowAhead(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            if (i + (2 * FollowLookAhead) < end)
            {
                Prefetch.Object(acting[i + (2 * FollowLookAhead)], FollowerLines);
            }

            if (i + FollowLookAhead < end && ahead[i + FollowLookAhead] == AheadStep.FollowerAhead)
            {
                acting[i + FollowLookAhead]!.FollowingSoon();
            }

            if (ahead[i] != AheadStep.FollowerAhead || animators.RawAt(i) is not { } animator)
            {
                continue;
            }

            var follower = acting[i]!;
            acting[i] = null;
            try
            {
                follower.FollowStep(animator);
            }
            catch (Exception ex)
            {
                // Reported on the main thread once the pass is done; the first failure is enough.
                if (Interlocked.CompareExchange(ref followerFailure, ex, null) is null)
                {
                    followerFailed = animator;
                }
            }
        }
    }

    /// <summary>Something looks at an animator stepped ahead: before its turn, the step is put back.</summary>
    internal void LookedAt(Animator animator)
    {
        int slot = animator.ListSlot;
        if (slot > cursor && slot < aheadCount)
        {
            TakeBack(slot, animator);
        }
        else if (slot < 0 || slot >= cursor || ahead[slot] != AheadStep.FollowerAhead)
        {
            // After its turn it holds what it would in turn; a look needs nothing more. One whose
            // follower is still to act keeps asking, so a later change has it act first.
            animator.LeaveAhead();
        }
    }

    /// <summary>Something changes an animator stepped ahead: before its turn the step is put back, after it the follower acts first.</summary>
    internal void Changing(Animator animator)
    {
        int slot = animator.ListSlot;
        if (slot > cursor && slot < aheadCount)
        {
            TakeBack(slot, animator);
            return;
        }

        if (slot >= 0 && slot < cursor && ahead[slot] == AheadStep.FollowerAhead)
        {
            ahead[slot] = AheadStep.Done;
            followersAhead--;
            try
            {
                animator.TellConcurrentFollower();
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"{animator} failed: {ex}");
            }

            return;
        }

        animator.LeaveAhead();
    }

    /// <summary>Whether an animator's turn in the open stage is still to come.</summary>
    internal bool IsBeforeTurn(Animator animator)
    {
        int slot = animator.ListSlot;
        return slot > cursor && slot < aheadCount;
    }

    private void TakeBack(int slot, Animator animator)
    {
        if (ahead[slot] == AheadStep.FollowerAhead)
        {
            followersAhead--;
        }

        ahead[slot] = AheadStep.InOrder;
        animator.TakeBackStep();
    }

    private void TakeBackFrom(int start, int count)
    {
        for (int i = start; i < count; i++)
        {
            if (ahead[i] is AheadStep.FollowersInOrder or AheadStep.FollowerAhead or AheadStep.Done && animators.RawAt(i) is { } animator)
            {
                TakeBack(i, animator);
            }
        }
    }
}
