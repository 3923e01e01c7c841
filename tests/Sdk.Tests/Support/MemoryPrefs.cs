/*
 * Keeps a dictionary of named in-memory containers and creates each one the first time it is asked
 * for. The typed reads and writes, Save and the deletions go to the "json-data" container, while
 * the indexer reaches the others. Values, snapshots and write counts belong to each container, so
 * saving one leaves the rest as they were.
 */
using harrowfen.VantorelGames.Interfaces;

namespace Sdk.Tests.Support;

/// <summary>SDK preferences in memory: named containers, the operations of the service acting on "json-data".</summary>
internal sealed class MemoryPrefs : IPrefs
{
    public const string DefaultContainerKey = "json-data";

    private readonly Dictionary<string, MemoryPrefsContainer> containers = new(StringComparer.Ordinal);

    /// <summary>
    /// Even a plain read such as HasKey goes through here and adds the "json-data" entry to
    /// Containers if it is missing.
    /// </summary>
    public MemoryPrefsContainer Default => Container(DefaultContainerKey);

    public IReadOnlyDictionary<string, MemoryPrefsContainer> Containers => containers;

    /// <summary>
    /// A null key selects the container named by the empty string, not the "json-data" one.
    /// </summary>
    public IPrefsContainer this[string? containerKey] => Container(containerKey ?? string.Empty);

    public bool GetBool(string? key, bool defaultValue) => Default.GetBool(key, defaultValue);

    public bool SetBool(string? key, bool writeValue, bool important) => Default.SetBool(key, writeValue, important);

    public int GetInt(string? key, int defaultValue) => Default.GetInt(key, defaultValue);

    public bool SetInt(string? key, int writeValue, bool important) => Default.SetInt(key, writeValue, important);

    public float GetFloat(string? key, float defaultValue) => Default.GetFloat(key, defaultValue);

    public bool SetFloat(string? key, float writeValue, bool important) => Default.SetFloat(key, writeValue, important);

    public string? GetString(string? key, string? defaultValue) => Default.GetString(key, defaultValue);

    public bool SetString(string? key, string? writeValue, bool important) => Default.SetString(key, writeValue, important);

    public TSerializable GetObject<TSerializable>(string? key, TSerializable defaultValue) => Default.GetObject(key, defaultValue);

    public bool SetObject<TSerializable>(string? key, TSerializable writeValue, bool important) => Default.SetObject(key, writeValue, important);

    public void Save() => Default.Save();

    public bool HasKey(string? key) => Default.HasKey(key);

    public void DeleteKey(string? key) => Default.DeleteKey(key);

    public void DeleteAll() => Default.DeleteAll();

    /// <summary>
    /// Returns the same instance for a name each time, so a test and the code it exercises see the
    /// same values. Names are compared ordinally, so case matters.
    /// </summary>
    private MemoryPrefsContainer Container(string name)
    {
        if (!containers.TryGetValue(name, out var container))
        {
            container = new MemoryPrefsContainer();
            containers[name] = container;
        }

        return container;
    }
}
