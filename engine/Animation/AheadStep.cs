namespace MarketBrawl.Engine;

/// <summary>What the animation stage still owes an animator whose step a worker tried to take ahead.</summary>
internal enum AheadStep : byte
{
    /// <summary>A gap in the list: nothing to step.</summary>
    None,

    /// <summary>The step reaches beyond the animator: the main thread takes it at its turn.</summary>
    InOrder,

    /// <summary>Stepped; its followers are told on the main thread at its turn.</summary>
    FollowersInOrder,

    /// <summary>Stepped; its one follower acts on a worker once the stage has walked every animator.</summary>
    FollowerAhead,

    /// <summary>Stepped, and no follower acts on it.</summary>
    Done,
}
