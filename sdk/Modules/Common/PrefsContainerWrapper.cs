using System.Globalization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// A preference container whose text lives in a platform's cache of the player's saves. It keeps the
/// map, encodings and change test of the engine-backed container; every write replaces the cached
/// text and asks the preferences object for a server write. Inside the editor the cache is the engine
/// store. A platform module supplies the two cache hooks.
/// </summary>
internal abstract class PrefsContainerWrapper : IPrefsContainer
{
    /// <summary>Appended to the container's name for a cached text that could not be read.</summary>
    public const string AsideSuffix = ".unreadable";

    protected readonly string containerName;
    protected readonly IEventAggregator eventAggregator;
    protected OrderedDictionary<string, object?> dictionary;
    private readonly Runtime runtime;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary><paramref name="runtime"/> tells whether the editor runs and holds its store and log.</summary>
    protected PrefsContainerWrapper(IEventAggregator eventAggregator, string? containerName, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.containerName = containerName ?? string.Empty;
        this.runtime = runtime;
        dictionary = InitializeDictionary();
    }

    private bool IsEditor => runtime.App.IsEditor;

    public virtual bool GetBool(string? key, bool defaultValue) =>
        Reported(ContainerReads.TryGetBool(dictionary, KeyOf(key), defaultValue, out bool value, out string? error), value, error);

    public virtual bool SetBool(string? key, bool writeValue, bool important) => SetValue(KeyOf(key), writeValue, important);

    public virtual int GetInt(string? key, int defaultValue) =>
        Reported(ContainerReads.TryGetInt(dictionary, KeyOf(key), defaultValue, out int value, out string? error), value, error);

    public virtual bool SetInt(string? key, int writeValue, bool important) => SetValue(KeyOf(key), writeValue, important);

    public virtual float GetFloat(string? key, float defaultValue) =>
        Reported(ContainerReads.TryGetFloat(dictionary, KeyOf(key), defaultValue, out float value, out string? error), value, error);

    public virtual bool SetFloat(string? key, float writeValue, bool important) => SetValue(KeyOf(key), writeValue, important);

    public virtual string? GetString(string? key, string? defaultValue) =>
        Reported(ContainerReads.TryGetString(dictionary, KeyOf(key), defaultValue, out string? value, out string? error), value, error);

    public virtual bool SetString(string? key, string? writeValue, bool important)
    {
        if (!SerializationTools.TryEncodeBase64(writeValue, runtime.Log, out string base64))
        {
            return false;
        }

        return SetValue(KeyOf(key), base64, important);
    }

    public virtual TSerializable GetObject<TSerializable>(string? key, TSerializable defaultValue)
    {
        string name = KeyOf(key);
        if (!dictionary.ContainsKey(name))
        {
            return defaultValue;
        }

        if (!ContainerReads.TryDecodeStored(dictionary, name, "GetObject", out string json, out string? error))
        {
            LogError(error!);
            return defaultValue;
        }

        if (!ContainerReads.TryParseObject(json, out TSerializable value, out Exception? failure))
        {
            // The stored text and the parser's message quote it: both are cut, so a large value is not logged whole.
            LogError("GetObject error on deserialization: " + failure!.GetType().FullName + ": " + LogText.Escape(failure.Message) + ", received json value: " + LogText.Escape(json) + ".");
            return defaultValue;
        }

        return value;
    }

    public virtual bool SetObject<TSerializable>(string? key, TSerializable writeValue, bool important)
    {
        string base64 = SerializationTools.EncodeBase64(SerializationTools.EncodeJSON(writeValue), runtime.Log);
        return SetValue(KeyOf(key), base64, important);
    }

    public virtual void Save() => WriteDictionaryToPlatform();

    public virtual bool HasKey(string? key) => dictionary.ContainsKey(KeyOf(key));

    public virtual void DeleteKey(string? key) => dictionary.Remove(KeyOf(key));

    public virtual void DeleteAll() => dictionary.Clear();

    /// <summary>The platform's cached JSON text of the container, empty when there is none.</summary>
    protected abstract string ResolveCacheSavesExtern(string containerTag);

    /// <summary>Replaces the platform's cached JSON text of the container.</summary>
    protected abstract void WriteCacheSavesExtern(string containerTag, string jsonValue);

    protected OrderedDictionary<string, object?> InitializeDictionary()
    {
        string text = ResolveCacheSavesByPlatform(containerName);
        if (SerializationTools.TryDecodeJSON(text, runtime.Log, out OrderedDictionary<string, object?> map, out bool unreadable))
        {
            return map;
        }

        if (unreadable)
        {
            // The next write replaces the cached text; a copy under a name of its own keeps the saves,
            // and never replaces a copy kept earlier.
            string asideTag = containerName + AsideSuffix;
            for (int attempt = 2; ResolveCacheSavesByPlatform(asideTag) is { Length: > 0 } kept && kept != text; attempt++)
            {
                asideTag = containerName + AsideSuffix + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            }

            WriteCacheSavesByPlatform(asideTag, text);
            eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this,
                "The cached text of the preference container " + containerName + " could not be read; it is kept under " + asideTag + " and the container starts empty."));
        }

        return new OrderedDictionary<string, object?>(StringComparer.Ordinal);
    }

    protected string ResolveCacheSavesByPlatform(string containerTag)
    {
        if (IsEditor)
        {
            Preferences store = runtime.Preferences;
            return store.HasKey(containerTag) ? store.GetString(containerTag, string.Empty) : string.Empty;
        }

        return ResolveCacheSavesExtern(containerTag) ?? string.Empty;
    }

    protected void WriteCacheSavesByPlatform(string containerTag, string jsonValue)
    {
        if (IsEditor)
        {
            runtime.Preferences.SetString(containerTag, jsonValue);
        }
        else
        {
            WriteCacheSavesExtern(containerTag, jsonValue);
        }
    }

    protected void WriteDictionaryToPlatform()
    {
        WriteCacheSavesByPlatform(containerName, SerializationTools.EncodeJSON(dictionary));
        eventAggregator.Publish(PrefsScopeEvent.writePrefsRequest);
    }

    private static string KeyOf(string? key) => key ?? string.Empty;

    private bool SetValue<T>(string key, T value, bool important)
    {
        bool result = dictionary.Set(key, value) && important;
        if (result)
        {
            WriteDictionaryToPlatform();
        }

        return result;
    }

    // A corrupt value is read again by every caller that asks for it; its line is published once.
    /// <summary>What a read gave (the default where it failed), after its error line where it failed.</summary>
    private T Reported<T>(bool read, T value, string? error)
    {
        if (!read)
        {
            LogError(error!);
        }

        return value;
    }

    private void LogError(string message)
    {
        if (reported.Add(message))
        {
            eventAggregator.Publish(LoggerSharedEvent.CreateError(this, message));
        }
    }
}
