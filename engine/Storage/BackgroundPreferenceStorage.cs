namespace MarketBrawl.Engine;

/// <summary>
/// Writes preferences on a thread of its own, so a save costs the main thread one copy of the values.
/// Saves that arrive while a write is under way are coalesced: only the newest values are written
/// next, and every value handed over is on the disk once <see cref="Flush"/> returns. Two copies
/// take turns (the one being written and the one waiting), so a save in play allocates nothing.
/// </summary>
public sealed class BackgroundPreferenceStorage : IDeferredPreferenceStorage, IDisposable
{
    private readonly IPreferenceStorage inner;
    private readonly object gate = new();
    private readonly Thread writer;
    private Dictionary<string, PreferenceValue>? pending;
    private Dictionary<string, PreferenceValue>? writing;
    private Dictionary<string, PreferenceValue>? firstCopy;
    private Dictionary<string, PreferenceValue>? secondCopy;
    private long handedOver;
    private long finished;
    private Exception? lastFailure;
    private bool stopping;

    public BackgroundPreferenceStorage(IPreferenceStorage inner)
    {
        this.inner = inner;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Preference writer" };
        writer.Start();
    }

    public Dictionary<string, PreferenceValue> Load(Log log)
    {
        Flush();
        return inner.Load(log);
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            // A copy still waiting has not reached the writer and is refilled; otherwise the writer
            // holds at most one of the two.
            var snapshot = pending ?? FreeCopy();
            if (writing is null)
            {
                // With the writer idle both copies grow to the values' size now, so the one taken
                // while a write is under way doesn't first grow in play.
                firstCopy!.EnsureCapacity(values.Count);
                secondCopy!.EnsureCapacity(values.Count);
            }

            PreferenceSnapshot.CopyInto(values, snapshot);
            pending = snapshot;
            handedOver++;
            Monitor.PulseAll(gate);
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            while (finished < handedOver)
            {
                Monitor.Wait(gate);
            }
        }
    }

    public bool TryGetOutcome(out Exception? failure)
    {
        lock (gate)
        {
            failure = lastFailure;
            return finished == handedOver;
        }
    }

    /// <summary>Writes what is still waiting, then stops the writer.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping)
            {
                return;
            }

            stopping = true;
            Monitor.PulseAll(gate);
        }

        writer.Join();
    }

    private Dictionary<string, PreferenceValue> FreeCopy()
    {
        if (firstCopy is null)
        {
            firstCopy = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            secondCopy = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }

        return ReferenceEquals(firstCopy, writing) ? secondCopy! : firstCopy;
    }

    private void WriteLoop()
    {
        while (true)
        {
            Dictionary<string, PreferenceValue> values;
            long version;
            lock (gate)
            {
                while (pending is null && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (pending is null)
                {
                    return;
                }

                values = pending;
                version = handedOver;
                pending = null;
                writing = values;
            }

            Exception? failure = null;
            try
            {
                inner.Save(values);
            }
            catch (Exception ex)
            {
                // Any failure is reported back to the main thread; none may end the writer.
                failure = ex;
            }

            lock (gate)
            {
                finished = version;
                lastFailure = failure;
                writing = null;
                Monitor.PulseAll(gate);
            }
        }
    }
}
