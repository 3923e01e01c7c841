using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>A rig's pose worked out from its animator's states and numbers, before it is queued.</summary>
internal struct PreparedPose
{
    public AnimatorState? Current;
    public AnimatorState? Next;

    // The pose the current state names.
    public PoseKind Kind;
    public PoseInputs Inputs;
    public BodyPose Pose;
}
