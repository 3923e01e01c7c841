namespace MarketBrawl.Engine;

/// <summary>One test a transition needs to pass.</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public int ParameterId { get; } = Animator.ParameterId(Parameter);
}
