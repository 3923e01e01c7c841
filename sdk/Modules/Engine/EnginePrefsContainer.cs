using System.Globalization;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// One preference container: a map of typed values, read once from the engine store under the
/// container's name and written back whole, as compact JSON, after an important change or a save.
/// </summary>
internal sealed class EnginePrefsContainer : IPrefsContainer
{
    /// <summary>Appended to the container's name for a stored text that could not be read.</summary>
    public const string AsideSuffix = ".unreadable";

    private readonly string containerName;
    private readonly Runtime runtime;
    // A corrupt value is read again by every caller that asks for it; its line is written once.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private OrderedDictionary<string, object?> dictionary = new(StringComparer.Ordinal);

    /// <summary>The engine store is reached through <paramref name="runtime"/>; there is no static one.</summary>
    public EnginePrefsContainer(string? containerName, Runtime runtime)
    {
        this.containerName = containerName ?? string.Empty;
        this.runtime = runtime;
        ReadDictionary();
    }

    internal string ContainerName => containerName;

    private Log Log => runtime.Log;

    public void ReadDictionary()
    {
        Preferences store = runtime.Preferences;
        string text = store.HasKey(containerName) ? store.GetString(containerName, string.Empty) : string.Empty;
        if (SerializationTools.TryDecodeJSON(text, Log, out OrderedDictionary<string, object?> map, out bool unreadable))
        {
            dictionary = map;
            return;
        }

        dictionary = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        if (unreadable)
        {
            KeepAside(store, text);
        }
    }

    public void WriteDictionary() => runtime.Preferences.SetString(containerName, SerializationTools.EncodeJSON(dictionary));

    public bool GetBool(string? key, bool defaultValue) =>
        Reported(ContainerReads.TryGetBool(dictionary, KeyOf(key), defaultValue, out bool value, out string? error), value, error);

    public bool SetBool(string? key, bool writeValue, bool important) => SetValue(KeyOf(key), writeValue, important);

    public int GetInt(string? key, int defaultValue) =>
        Reported(ContainerReads.TryGetInt(dictionary, KeyOf(key), defaultValue, out int value, out string? error), value, error);

    public bool SetInt(string? key, int writeValue, bool important) => SetValue(KeyOf(key), writeValue, important);

    public float GetFloat(string? key, float defaultValue) =>
        Reported(ContainerReads.TryGetFloat(dictionary, KeyOf(key), defaultValue, out float value, out string? error), value, error);

    public bool SetFloat(string? key, float writeValue, bool important) => SetValue(KeyOf(key), writeValue, important);

    public string? GetString(string? key, string? defaultValue) =>
        Reported(ContainerReads.TryGetString(dictionary, KeyOf(key), defaultValue, out string? value, out string? error), value, error);

    public bool SetString(string? key, string? writeValue, bool important)
    {
        if (!SerializationTools.TryEncodeBase64(writeValue, Log, out string base64))
        {
            return false;
        }

        return SetValue(KeyOf(key), base64, important);
    }

    public TSerializable GetObject<TSerializable>(string? key, TSerializable defaultValue)
    {
        string name = KeyOf(key);
        if (!dictionary.ContainsKey(name))
        {
            return defaultValue;
        }

        if (!ContainerReads.TryDecodeStored(dictionary, name, "GetObject", out string json, out string? error))
        {
            ReportOnce(error!);
            return defaultValue;
        }

        if (!ContainerReads.TryParseObject(json, out TSerializable value, out Exception? failure))
        {
            ReportOnce(ContainerReads.Describe("GetObject", name, failure!));
            return defaultValue;
        }

        return value;
    }

    public bool SetObject<TSerializable>(string? key, TSerializable writeValue, bool important)
    {
        string base64 = SerializationTools.EncodeBase64(SerializationTools.EncodeJSON(writeValue), Log);
        return SetValue(KeyOf(key), base64, important);
    }

    public void Save() => WriteDictionary();

    public bool HasKey(string? key) => dictionary.ContainsKey(KeyOf(key));

    public void DeleteKey(string? key) => dictionary.Remove(KeyOf(key));

    public void DeleteAll() => dictionary.Clear();

    // Keys are texts; a missing one counts as the empty text, as a missing container name does.
    private static string KeyOf(string? key) => key ?? string.Empty;

    private bool SetValue<T>(string key, T value, bool important)
    {
        bool result = dictionary.Set(key, value) && important;
        if (result)
        {
            WriteDictionary();
        }

        return result;
    }

    // The next write replaces the stored text with the (empty) map; what was there is copied first
    // under a name of its own, so a player's saves are never lost without a trace.
    private void KeepAside(Preferences store, string text)
    {
        string asideKey = containerName + AsideSuffix;
        for (int attempt = 2; store.HasKey(asideKey) && store.GetString(asideKey, string.Empty) != text; attempt++)
        {
            asideKey = containerName + AsideSuffix + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }

        store.SetString(asideKey, text);
        Log.Warning("The stored text of the preference container " + Log.Escape(containerName) +
            " could not be read; it is kept under " + Log.Escape(asideKey) + " and the container starts empty.");
    }

    /// <summary>What a read gave (the default where it failed), after its error line where it failed.</summary>
    private T Reported<T>(bool read, T value, string? error)
    {
        if (!read)
        {
            ReportOnce(error!);
        }

        return value;
    }

    private void ReportOnce(string error)
    {
        if (reported.Add(error))
        {
            Log.Error(error);
        }
    }
}
