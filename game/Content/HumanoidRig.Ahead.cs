using MarketBrawl.Engine;

namespace MarketBrawl.Game;

// The pose worked out ahead, on the worker that took the animator's step, and taken up later.
public sealed partial class HumanoidRig
{
    private AnimatorState? lastNext;
    private PoseKind nextKind;

    // The states and numbers the pose in place was worked out from.
    private PoseInputs lastInputs;
    private AnimatorState? posedCurrent;
    private AnimatorState? posedNext;

    // The health bar of the figure this model belongs to, when the model is the figure's only rig and
    // no rig lies above the figure: the crowd's poses are written alongside the bars' turns worked out
    // ahead, so nothing a pose writes may lie above a bar (carried, the figure changes parent, which
    // stops the bar's turns being worked out ahead).
    private HealthBarBillboard? BarBeside()
    {
        if (Transform.Parent is not { } figure || figure.Parent?.Object.GetComponentInParent<HumanoidRig>() is not null)
        {
            return null;
        }

        HealthBarBillboard? found = null;
        for (int i = 0; i < figure.ChildCount; i++)
        {
            var sibling = figure.GetChild(i).Object;
            if (!ReferenceEquals(sibling, Object) && sibling.GetComponent<HumanoidRig>() is not null)
            {
                // Two rigs would work the one bar out on two threads.
                return null;
            }

            found ??= sibling.GetComponent<HealthBarBillboard>();
        }

        return found;
    }

    void IConcurrentAnimatorFollower.FollowingSoon()
    {
        JointFetch.Ahead(torso, head, leftArm, rightArm, leftLeg, rightLeg);
        if (barTransform is not null)
        {
            // The bar's parent as it was at the start, not read through the bar's transform (the
            // fetch of which has only just been asked for): a hint, so a stale one costs nothing.
            JointFetch.Ahead(bar);
            JointFetch.Ahead(barTransform);
            JointFetch.Ahead(barParent);
        }
    }

    /// <summary>
    /// Works out the pose the animator's present state gives, reading the animator and this rig's
    /// settings only (and remembering which pose each state names); false, leaving
    /// <paramref name="prepared"/> as it was, when there is nothing to pose. A pose waiting to be written
    /// may be worked out again only from the same states and numbers, which give it bit for bit.
    /// </summary>
    private bool Prepare(Animator anim, ref PreparedPose prepared)
    {
        if (anim.IsGone || anim.CurrentState is not { } state)
        {
            return false;
        }

        // The pose the state names is shown (CurrentPose) only once the pose is taken up, as when it
        // is worked out at the animator's turn rather than ahead of it.
        var kind = ReferenceEquals(state, lastCurrent) ? currentKind : Kind(state);
        var next = anim.NextState;
        prepared.Kind = kind;
        prepared.Current = state;
        prepared.Next = next;
        prepared.Inputs = new PoseInputs(
            anim.NormalizedTime,
            next is null ? 0f : anim.NextNormalizedTime,
            next is null ? 0f : anim.TransitionProgress,
            hasSpeed ? anim.GetFloat(SpeedId) : 0f,
            hasIdleRandom ? anim.GetFloat(IdleRandomId) : 0f,
            idleVariant);
        ref readonly var inputs = ref prepared.Inputs;
        var pose = Evaluate(kind, Position(state, inputs.CurrentTime), inputs.Speed);
        if (next is not null)
        {
            if (!ReferenceEquals(next, lastNext))
            {
                lastNext = next;
                nextKind = Kind(next);
            }

            var target = Evaluate(nextKind, Position(next, inputs.NextTime), inputs.Speed);
            pose = BodyPose.Lerp(pose, target, inputs.Progress);
        }

        prepared.Pose = pose;
        return true;
    }

    // Queues the worked-out pose unless it is the one in place.
    private void Commit()
    {
        if (!ReferenceEquals(prepared.Current, lastCurrent))
        {
            lastCurrent = prepared.Current;
            currentKind = prepared.Kind;
        }

        bool sameStates = ReferenceEquals(prepared.Current, posedCurrent) && ReferenceEquals(prepared.Next, posedNext);
        if (hasApplied && sameStates && prepared.Inputs.Matches(lastInputs))
        {
            // Time stood still (a paused game) or the animator is stopped: the pose is the one in place.
            return;
        }

        lastInputs = prepared.Inputs;
        if (!sameStates)
        {
            // References are stored only when they change: a crowd's rigs pose every frame.
            posedCurrent = prepared.Current;
            posedNext = prepared.Next;
        }

        if (!isQueued)
        {
            isQueued = true;
            // The stage is kept at hand: in a crowd this runs on a worker, and the way to it through the
            // object would be one more fetch from memory per figure.
            (poses ??= Runtime.Animation).QueuePoseWrite(this);
        }
    }

    private static float Position(AnimatorState state, float normalizedTime) =>
        state.IsLooping ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);

    private static PoseKind Kind(AnimatorState state) => KindsByState.TryGetValue(state.NameId, out var kind) ? kind : PoseKind.Idle;
}
