namespace MarketBrawl.Engine;

/// <summary>
/// Int, float and string values by key. Reads come from memory; changes are written through to the
/// storage at the end of the frame they happen in, and on <see cref="Save"/>.
/// </summary>
public sealed class Preferences
{
    private readonly Log log;
    private IPreferenceStorage storage;
    private Dictionary<string, PreferenceValue> values;
    private bool dirty;
    private bool saveFailing;

    internal Preferences(IPreferenceStorage storage, Log log)
    {
        this.storage = storage;
        this.log = log;
        values = storage.Load(log);
    }

    public bool IsDirty => dirty;

    /// <summary>Swaps the storage (the host does this before the first scene) and reloads from it.</summary>
    public void UseStorage(IPreferenceStorage newStorage)
    {
        WaitForWrites();
        storage = newStorage;
        values = newStorage.Load(log);
        dirty = false;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes now, or hands the values to a storage that writes them in the background; a failure is
    /// logged and the values stay in memory to be written again.
    /// </summary>
    public bool Save()
    {
        try
        {
            storage.Save(values);
            dirty = false;
            if (storage is not IDeferredPreferenceStorage)
            {
                saveFailing = false;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure(ex);
            dirty = true;
            return false;
        }
    }

    /// <summary>Waits until a background storage has written everything saved so far; reports a failure.</summary>
    internal void WaitForWrites()
    {
        if (storage is IDeferredPreferenceStorage deferred)
        {
            deferred.Flush();
            CheckDeferredOutcome(deferred);
        }
    }

    internal void FlushIfDirty()
    {
        if (storage is IDeferredPreferenceStorage deferred)
        {
            CheckDeferredOutcome(deferred);
        }

        if (dirty)
        {
            Save();
        }
    }

    private void CheckDeferredOutcome(IDeferredPreferenceStorage deferred)
    {
        if (!deferred.TryGetOutcome(out var failure))
        {
            return;
        }

        if (failure is null)
        {
            saveFailing = false;
            return;
        }

        // The newest write failed: the values are handed over again at this frame end.
        ReportFailure(failure);
        dirty = true;
    }

    private void ReportFailure(Exception ex)
    {
        // Retried at every frame end; one line per run of failures, not one per frame.
        if (!saveFailing)
        {
            log.Error($"Could not save preferences: {Log.Escape(ex.Message)}");
        }

        saveFailing = true;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        dirty = true;
    }
}
