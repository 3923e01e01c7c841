namespace MarketBrawl.Engine;

/// <summary>Where preferences live between runs.</summary>
public interface IPreferenceStorage
{
    /// <summary>Reads every stored value; a storage that cannot be read gives what it can and logs why.</summary>
    Dictionary<string, PreferenceValue> Load(Log log);

    /// <summary>Replaces what is stored with these values; throws when it could not.</summary>
    void Save(IReadOnlyDictionary<string, PreferenceValue> values);
}
