namespace MarketBrawl.AdNetwork;

/// <summary>
/// The network's stock: one slot per kind that is empty, loading, ready or on screen. Loads take a
/// delay of real time and succeed or fail by the script, else by the fill rate.
/// </summary>
public sealed class AdInventory
{
    private readonly AdSlot[] slots = [new AdSlot(AdKind.Banner), new AdSlot(AdKind.Interstitial), new AdSlot(AdKind.Rewarded)];
    private readonly Random random;
    private float fillRate = 1f;

    internal AdInventory(int seed)
    {
        random = new Random(seed);
        LoadDelay(AdKind.Banner, 1f);
        LoadDelay(AdKind.Interstitial, 1f);
        LoadDelay(AdKind.Rewarded, 1.5f);
    }

    /// <summary>Share of loads without a scripted outcome that succeed, 0..1.</summary>
    public float FillRate
    {
        get => fillRate;
        set => fillRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fillRate;
    }

    public AdSlotState StateOf(AdKind kind) => Slot(kind).State;

    public bool IsReady(AdKind kind) => Slot(kind).State == AdSlotState.Ready;

    /// <summary>Real seconds a load of that kind takes.</summary>
    public float LoadDelayOf(AdKind kind) => Slot(kind).LoadDelay;

    /// <summary>Sets the real seconds a load of that kind takes (0: ready at the next frame).</summary>
    public void LoadDelay(AdKind kind, float seconds) => Slot(kind).LoadDelay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    internal AdSlot Slot(AdKind kind) => (uint)kind < (uint)slots.Length ? slots[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind));

    internal AdOutcome ChooseOutcome(AdScript script, AdKind kind)
    {
        if (script.TryTake(kind, out var scripted))
        {
            return scripted;
        }

        return fillRate >= 1f || random.NextSingle() < fillRate ? AdOutcome.Fill : AdOutcome.NoFill;
    }
}
