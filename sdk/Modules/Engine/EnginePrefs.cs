/*
 * Routes preference calls to named containers. The indexer is the one place where containers are
 * created and cached; the members that take no container name reach it through Default. Values,
 * encoding and writing to the store belong to the container, so Save and the delete methods here
 * leave other containers untouched.
 */
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// The SDK's preferences: containers by name, each created on first use, stored in the engine's
/// preference store. The container operations on this object act on the default container.
/// </summary>
internal sealed class EnginePrefs : IPrefs
{
    /// <summary>
    /// Also the key of the stored text in the engine's preference store, so changing it would leave
    /// already saved values out of reach of Default.
    /// </summary>
    public const string defaultContainerKey = "json-data";

    /// <summary>
    /// Names differing only in case are separate containers. Entries are never removed, which keeps
    /// one in-memory map per name; two maps for one name would overwrite each other's text, since a
    /// container is written back whole.
    /// </summary>
    private readonly Dictionary<string, IPrefsContainer> containers = new(StringComparer.Ordinal);
    private readonly Runtime runtime;

    /// <summary>The runtime gives the containers the engine's preference store and log.</summary>
    public EnginePrefs(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public IPrefsContainer this[string? containerKey]
    {
        get
        {
            // Null and the empty name share one container.
            string name = containerKey ?? string.Empty;
            if (!containers.TryGetValue(name, out IPrefsContainer? container))
            {
                // The container's constructor reads and decodes the stored text, so the first
                // access to a name costs more than later ones.
                container = new EnginePrefsContainer(name, runtime);
                containers.Add(name, container);
            }

            return container;
        }
    }

    private IPrefsContainer Default => this[defaultContainerKey];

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

    /// <summary>
    /// Clears the map in memory; the store keeps the old text until the container is next written,
    /// for example by Save.
    /// </summary>
    public void DeleteAll() => Default.DeleteAll();
}
