namespace MarketBrawl.Engine;

/// <summary>
/// Logic attached to a state of a controller, told each time an animator enters that state. One
/// instance serves every animator that uses the controller, so keep per-character data elsewhere.
/// </summary>
public abstract class StateBehaviour
{
    public abstract void OnStateEntered(Animator animator, AnimatorStateView state, int layer);
}
