namespace MarketBrawl.Engine;

/// <summary>Keeps preferences in memory; a second store over the same storage sees what the first saved.</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    // Only copies leave this storage, so a save refills it in place.
    private readonly Dictionary<string, PreferenceValue> saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public Dictionary<string, PreferenceValue> Load(Log log)
    {
        // A background writer may be saving into it on its own thread.
        lock (saved)
        {
            return new(saved, StringComparer.Ordinal);
        }
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        lock (saved)
        {
            if (!ReferenceEquals(values, saved))
            {
                PreferenceSnapshot.CopyInto(values, saved);
            }

            SaveCount++;
        }
    }
}
