namespace MarketBrawl.Engine;

/// <summary>
/// A follower that may act on its animator's step on a worker thread, and later in the animation
/// stage than the animator's turn: when a crowd's steps are taken ahead, the stage asks at the
/// animator's turn whether it follows the step and has it act once every animator has stepped.
/// Both read only the animator and the follower's own state and write only the follower's own state
/// (a pose write queued from <see cref="FollowStep"/> is then written at once, on the same thread);
/// nothing else may read that state during the stage, and changes to whether it follows go through
/// the animator (adding or removing the follower). Neither throws. Told the usual way
/// (<see cref="IAnimatorFollower.AnimatorStepped"/>) otherwise, which must do the same as the two in turn.
/// </summary>
public interface IConcurrentAnimatorFollower : IAnimatorFollower
{
    /// <summary>Whether it acts on this step of <paramref name="animator"/>.</summary>
    bool FollowsStep(Animator animator);

    /// <summary>Acts on the step it said it follows, even if it no longer would follow one now.</summary>
    void FollowStep(Animator animator);

    /// <summary>
    /// Told on the thread that will have it act, a few followers before <see cref="FollowStep"/>: a
    /// hint to start fetching what it will write (see <see cref="JointFetch"/>). Changes nothing.
    /// </summary>
    void FollowingSoon()
    {
    }
}
