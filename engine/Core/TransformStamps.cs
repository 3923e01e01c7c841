namespace MarketBrawl.Engine;

/// <summary>
/// One runtime's source of transform change stamps: every change takes a fresh, larger one. A
/// small object of its own, kept by each transform, so a write costs one hop to the counter and
/// the counter's cache line holds nothing else that changes.
/// </summary>
internal sealed class TransformStamps
{
    private long last;

    internal long Next() => ++last;
}
