namespace MarketBrawl.Engine;

/// <summary>
/// One runtime's source of transform change stamps: every change takes a fresh, larger one. A
/// small object of its own, kept by each transform, so a write costs one hop to the counter and
/// the counter's cache line holds nothing else that changes.
/// </summary>
internal sealed class TransformStamps
{
    private long last;

    // Non-zero while transforms are written from several threads: every write then takes this one
    // stamp, fresh when the writing began, so stamps stay larger than any before and smaller than
    // any after (readers take the newest of a transform's and its parents'), whatever the threads.
    private long shared;

    internal long Next() => shared != 0 ? shared : ++last;

    /// <summary>Starts writing from several threads; nothing else may write transforms until <see cref="EndShared"/>.</summary>
    internal void BeginShared() => shared = ++last;

    internal void EndShared() => shared = 0;
}
