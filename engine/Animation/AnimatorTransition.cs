namespace MarketBrawl.Engine;

/// <summary>
/// A way from a state (or from any state) to a destination: taken when all conditions hold and,
/// with an exit time, when the source state's normalised time passes <see cref="ExitTime"/> (below 1
/// it is tested in every loop); the two states then blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<TransitionCondition> conditions = new();
    private readonly TransitionShape shape;
    private bool hasExitTime;
    private float exitTime = 1f;
    private bool canTransitionToSelf;

    internal AnimatorTransition(AnimatorState destination, TransitionShape shape)
    {
        Destination = destination;
        this.shape = shape;
        shape.Changed();
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    public bool HasExitTime
    {
        get => hasExitTime;
        set { hasExitTime = value; shape.Changed(); }
    }

    public float ExitTime
    {
        get => exitTime;
        set { exitTime = value; shape.Changed(); }
    }

    /// <summary>Blend time in seconds; 0 switches at once.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            duration = value;
            ControllerEdits.Note();
        }
    }

    private float duration;

    /// <summary>For transitions from any state: whether it may restart the state it leads to. Off by default.</summary>
    public bool CanTransitionToSelf
    {
        get => canTransitionToSelf;
        set { canTransitionToSelf = value; shape.Changed(); }
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new TransitionCondition(parameter, mode, threshold));
        shape.Changed();
        return this;
    }

    /// <summary>Shorthand for a bool or trigger that must be set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.IsTrue);

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}
