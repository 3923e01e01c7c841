namespace MarketBrawl.Engine;

/// <summary>
/// Reads an animator's state right after the animator has stepped in the animation stage, every
/// frame (also while scaled time stands still), while the animator's data is still at hand: a
/// procedural rig posing from it, for example. It runs before the late frame, so it must not rely on
/// anything that late-frame callbacks change.
/// </summary>
public interface IAnimatorFollower
{
    void AnimatorStepped(Animator animator);
}
