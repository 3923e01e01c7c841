namespace MarketBrawl.Engine;

/// <summary>
/// What an animation event's receiver is given: the event, its clip and the clip's effective weight
/// (its share of the pose: below 1 while blending or inside a blend tree). The animator reuses one
/// instance for all its events, so read it during the call and do not keep it.
/// </summary>
public sealed class AnimationEventInfo
{
    internal AnimationEventInfo(Animator animator) => Animator = animator;

    public Animator Animator { get; internal set; }

    public ClipEvent Event { get; internal set; } = null!;

    public AnimationClip Clip { get; internal set; } = null!;

    /// <summary>The clip's effective weight when the event fired, 0..1.</summary>
    public float Weight { get; internal set; }

    public string FunctionName => Event.FunctionName;

    public float FloatParameter => Event.FloatParameter;

    public int IntParameter => Event.IntParameter;

    public string StringParameter => Event.StringParameter;
}
