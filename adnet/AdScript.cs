namespace MarketBrawl.AdNetwork;

/// <summary>Outcomes queued per kind for the next loads, so tests decide what the network does.</summary>
public sealed class AdScript
{
    private readonly Queue<AdOutcome>[] queues = [new(), new(), new()];

    /// <summary>The next load of that kind takes this outcome; several queue up in order.</summary>
    public void Enqueue(AdKind kind, AdOutcome outcome) => Queue(kind).Enqueue(outcome);

    public int Pending(AdKind kind) => Queue(kind).Count;

    public void Clear()
    {
        foreach (var queue in queues)
        {
            queue.Clear();
        }
    }

    internal bool TryTake(AdKind kind, out AdOutcome outcome) => Queue(kind).TryDequeue(out outcome);

    private Queue<AdOutcome> Queue(AdKind kind) => (uint)kind < (uint)queues.Length ? queues[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind));
}
