namespace MarketBrawl.Engine.Tests;

/// <summary>
/// Exact counts of what the calling thread allocates. The runtime's per-thread counter is the bytes
/// handed to the thread minus the unused rest of its current allocation buffer; when the collector
/// takes that buffer back for another thread's sake (other tests allocating in the same process), the
/// unused rest can show up as bytes this thread never allocated (seen: 136 B to 7.7 KB in one frame).
/// A collection first leaves the thread without a buffer, so from then on the counter moves only when
/// this thread itself allocates, by exactly what it allocates.
/// </summary>
internal static class ThreadAllocations
{
    /// <summary>Empties the thread's allocation buffer and returns its counter; pass it to <see cref="Since"/>.</summary>
    public static long Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes the thread allocated since <paramref name="start"/>.</summary>
    public static long Since(long start) => GC.GetAllocatedBytesForCurrentThread() - start;
}
