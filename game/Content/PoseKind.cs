namespace MarketBrawl.Game;

/// <summary>The procedural poses a humanoid rig can take, chosen by the animator state's name.</summary>
public enum PoseKind
{
    Idle,
    Walk,
    Run,

    /// <summary>Idle, walk and run blended by the animator's "Speed".</summary>
    Locomotion,
    Attack,
    Grab,
    Hold,
    Push,
    Death,
    Jump,
    Fall,
    Land,
}
