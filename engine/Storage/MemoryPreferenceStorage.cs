namespace MarketBrawl.Engine;

/// <summary>Keeps preferences in memory; a second store over the same storage sees what the first saved.</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    private Dictionary<string, PreferenceValue> saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public Dictionary<string, PreferenceValue> Load(Log log) => new(saved, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        saved = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        SaveCount++;
    }
}
