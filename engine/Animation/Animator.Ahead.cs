namespace MarketBrawl.Engine;

/// <summary>
/// A crowd's step taken ahead: the animation stage may step animators on worker threads before it
/// walks them in order, as long as a step reaches nothing beyond its animator. A step that would fire
/// an event, tell a behaviour, drive a curve, warn or fill a shared cache stops, puts back what it
/// changed and is taken again by the main thread at its turn. Until the stage is done, anything that
/// looks at or changes an animator stepped ahead asks the stage first: before the animator's turn the
/// step is put back (and taken again at the turn), after it its followers are told before the change.
/// </summary>
public sealed partial class Animator
{
    private const int MaxConsumedAhead = 4;

    // Set while a worker takes the step: what would reach beyond this animator stops the step instead.
    private bool guarded;
    private bool aborted;

    // The state before a step taken ahead, put back when the step has to be taken again in order.
    private StepRecord before;

    // The stage that took this animator's step ahead, and its ticket: while the stage holds that
    // ticket open, looks and changes go through it.
    private AnimationSystem? aheadIn;
    private int aheadTicket;

    /// <summary>
    /// Takes one step of <paramref name="delta"/> on the calling worker, if it reaches nothing beyond
    /// this animator, and says what the stage still owes its followers. Safe alongside other
    /// animators' steps: it reads only this animator, its controller and clips, and writes only itself.
    /// </summary>
    internal AheadStep StepAhead(float delta, AnimationSystem stage, int ticket, out IConcurrentAnimatorFollower? acting)
    {
        acting = null;
        Save();
        guarded = true;
        aborted = false;
        try
        {
            Step(delta);
        }
        catch (Exception)
        {
            // Taken again on the main thread, which reports the failure in order.
            aborted = true;
        }

        guarded = false;
        if (aborted)
        {
            aborted = false;
            Restore();
            return AheadStep.InOrder;
        }

        aheadIn = stage;
        aheadTicket = ticket;
        if (follower is null)
        {
            return AheadStep.Done;
        }

        if (moreFollowers is { Count: > 0 } || follower is not IConcurrentAnimatorFollower concurrent)
        {
            return AheadStep.FollowersInOrder;
        }

        if (!concurrent.FollowsStep(this))
        {
            return AheadStep.Done;
        }

        acting = concurrent;
        return AheadStep.FollowerAhead;
    }

    /// <summary>What a step taken ahead is likely to read, for a worker a few animators before it: the parameter values and the follower.</summary>
    internal void FetchAhead(int followerLines)
    {
        Prefetch.Object(values);
        Prefetch.Object(follower, followerLines);
    }

    /// <summary>The parameter values alone, for a component about to set one.</summary>
    internal void FetchParameters() => Prefetch.Object(values);

    /// <summary>The follower's object, which a follower asks whether it is active; once the follower itself has been fetched.</summary>
    internal void FetchFollowerObject()
    {
        if (follower is Component component)
        {
            Prefetch.Object(component.Owner, 2);
        }
    }

    /// <summary>Tells the followers of a step taken ahead, at the animator's turn.</summary>
    internal void TellFollowersAhead()
    {
        aheadIn = null;
        TellFollowers();
    }

    /// <summary>Has the one follower that agreed to, act on the step taken ahead; perhaps on a worker thread.</summary>
    internal void TellConcurrentFollower()
    {
        aheadIn = null;
        if (follower is IConcurrentAnimatorFollower concurrent)
        {
            concurrent.FollowStep(this);
        }
    }

    /// <summary>Puts back the state from before the step taken ahead; the stage takes the step again in order.</summary>
    internal void TakeBackStep()
    {
        aheadIn = null;
        Restore();
    }

    /// <summary>No longer asks the stage on looks and changes.</summary>
    internal void LeaveAhead() => aheadIn = null;

    private void Looking()
    {
        if (aheadIn is { } stage && stage.OpenTicket == aheadTicket)
        {
            stage.LookedAt(this);
        }
    }

    private void Changing()
    {
        if (aheadIn is { } stage && stage.OpenTicket == aheadTicket)
        {
            stage.Changing(this);
        }
    }

    // Copying an animator stepped ahead whose turn has passed copies its followers too: one still to
    // act on the step acts first, as it would have at the turn.
    internal override void OnCopying()
    {
        if (aheadIn is { } stage && stage.OpenTicket == aheadTicket && !stage.IsBeforeTurn(this))
        {
            stage.Changing(this);
        }
    }

    // A copy made from an animator whose step was taken ahead and whose turn has not come holds the
    // state from before the step, as the copy would have in order.
    private void CopiedWhileAhead(Animator source)
    {
        if (aheadIn is { } stage && stage.OpenTicket == aheadTicket && stage.IsBeforeTurn(source))
        {
            stage.LookedAt(source);
            Restore();
        }

        aheadIn = null;
    }

    // Triggers a step taken ahead consumed, so they can be put back; false when there is no room.
    private bool NoteConsumed(int index)
    {
        if (before.ConsumedCount == MaxConsumedAhead)
        {
            return false;
        }

        before.Consumed[before.ConsumedCount] = (index, values[index]);
        before.ConsumedCount++;
        return true;
    }

    private void Save()
    {
        before.Current = current;
        before.CurrentTime = currentTime;
        before.CurrentFresh = currentFresh;
        before.Next = next;
        before.NextTime = nextTime;
        before.NextFresh = nextFresh;
        before.TransitionDuration = transitionDuration;
        before.TransitionElapsed = transitionElapsed;
        before.QuietState = quietState;
        before.QuietStamp = quietStamp;
        before.QuietShape = quietShape;
        before.ParameterStamp = parameterStamp;
        before.ConsumedCount = 0;
    }

    private void Restore()
    {
        current = before.Current;
        currentTime = before.CurrentTime;
        currentFresh = before.CurrentFresh;
        next = before.Next;
        nextTime = before.NextTime;
        nextFresh = before.NextFresh;
        transitionDuration = before.TransitionDuration;
        transitionElapsed = before.TransitionElapsed;
        quietState = before.QuietState;
        quietStamp = before.QuietStamp;
        quietShape = before.QuietShape;
        parameterStamp = before.ParameterStamp;
        for (int i = before.ConsumedCount - 1; i >= 0; i--)
        {
            var (index, value) = before.Consumed[i];
            values[index] = value;
        }

        before.ConsumedCount = 0;
    }

    private struct StepRecord
    {
        public AnimatorState? Current;
        public float CurrentTime;
        public bool CurrentFresh;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float TransitionDuration;
        public float TransitionElapsed;
        public AnimatorState? QuietState;
        public int QuietStamp;
        public int QuietShape;
        public int ParameterStamp;
        public ConsumedTriggers Consumed;
        public int ConsumedCount;
    }

    [System.Runtime.CompilerServices.InlineArray(MaxConsumedAhead)]
    private struct ConsumedTriggers
    {
        private (int Index, float Value) first;
    }
}
