namespace MarketBrawl.AdNetwork;

/// <summary>One kind's advertisement in the inventory and who waits on it.</summary>
internal sealed class AdSlot
{
    public AdSlot(AdKind kind) => Kind = kind;

    public AdKind Kind { get; }

    public AdSlotState State { get; set; }

    public float LoadDelay { get; set; }

    /// <summary>Real seconds left of the running load.</summary>
    public float Remaining { get; set; }

    public AdOutcome Outcome { get; set; }

    /// <summary>Everyone who asked for a load since the last result, told of the result.</summary>
    public List<IAdListener> Waiting { get; } = new();
}
