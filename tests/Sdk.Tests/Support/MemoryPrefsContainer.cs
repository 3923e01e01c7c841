/*
 * Separates live values from what has been written out. Setters and deletions change Values at
 * once, but Stored and Writes move only in Write, reached through Save or through an important set
 * that changes something. The typed accessors share Get and Set, and a null key is treated as the
 * empty string throughout.
 */
using harrowfen.VantorelGames.Interfaces;

namespace Sdk.Tests.Support;

/// <summary>
/// One preference container in memory: live values, and the snapshot of the last write with a count
/// of writes, so a test sees what reached the store and when.
/// </summary>
internal sealed class MemoryPrefsContainer : IPrefsContainer
{
    public Dictionary<string, object?> Values { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, object?> Stored { get; private set; } = new(StringComparer.Ordinal);

    public int Writes { get; private set; }

    public bool GetBool(string? key, bool defaultValue) => Get(key, defaultValue);

    public bool SetBool(string? key, bool writeValue, bool important) => Set(key, writeValue, important);

    public int GetInt(string? key, int defaultValue) => Get(key, defaultValue);

    public bool SetInt(string? key, int writeValue, bool important) => Set(key, writeValue, important);

    public float GetFloat(string? key, float defaultValue) => Get(key, defaultValue);

    public bool SetFloat(string? key, float writeValue, bool important) => Set(key, writeValue, important);

    public string? GetString(string? key, string? defaultValue) => Get(key, defaultValue);

    public bool SetString(string? key, string? writeValue, bool important) => Set(key, writeValue, important);

    public TSerializable GetObject<TSerializable>(string? key, TSerializable defaultValue) => Get(key, defaultValue);

    public bool SetObject<TSerializable>(string? key, TSerializable writeValue, bool important) => Set(key, writeValue, important);

    public void Save() => Write();

    public bool HasKey(string? key) => Values.ContainsKey(key ?? string.Empty);

    /// <summary>
    /// Changes the live values only; the key stays in Stored until the next write.
    /// </summary>
    public void DeleteKey(string? key) => Values.Remove(key ?? string.Empty);

    public void DeleteAll() => Values.Clear();

    /// <summary>
    /// The default is used only when the key is absent, so a stored null string comes back as null.
    /// The cast is exact: a value set as an int and read as a float throws.
    /// </summary>
    private T Get<T>(string? key, T defaultValue) =>
        Values.TryGetValue(key ?? string.Empty, out object? value) ? (T)value! : defaultValue;

    private bool Set(string? key, object? value, bool important)
    {
        // A missing key counts as changed, even when the new value is null.
        bool changed = !Values.TryGetValue(key ?? string.Empty, out object? old) || !Equals(old, value);
        Values[key ?? string.Empty] = value;
        // True means a write took place, not that the value was accepted. Setting 1 without
        // important returns false; setting 1 again with important also returns false, because
        // nothing changed, and the first value waits for Save or a later write.
        if (changed && important)
        {
            Write();
            return true;
        }

        return false;
    }

    private void Write()
    {
        // Copying the dictionary keeps later sets and deletions out of the snapshot. Stored
        // objects are shared by reference, so a change inside one shows in both.
        Stored = new Dictionary<string, object?>(Values, StringComparer.Ordinal);
        Writes++;
    }
}
