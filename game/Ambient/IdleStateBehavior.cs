using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// On an idle state: each time a character enters it, picks the idle variant, the one that looks
/// at the surroundings when environment objects are near, else one of the two plain idles at random.
/// </summary>
public sealed class IdleStateBehavior : StateBehaviour
{
    private static readonly int IdleRandomId = Animator.ParameterId("IdleRandom");

    // One instance serves every animator of the controller; the field only lives through one entry.
    private TriggerCheck? triggerCheck;

    public override void OnStateEntered(Animator animator, AnimatorStateView state, int layer)
    {
        triggerCheck = animator.GetComponentInParent<TriggerCheck>();
        UpdateIdleRandom(animator);
        triggerCheck = null;
    }

    private void UpdateIdleRandom(Animator animator)
    {
        if (triggerCheck is not null && triggerCheck.Environment)
        {
            animator.SetFloat(IdleRandomId, 2f);
            return;
        }

        animator.SetFloat(IdleRandomId, animator.Runtime.Random.Value > 0.5f ? 1f : 0f);
    }
}
