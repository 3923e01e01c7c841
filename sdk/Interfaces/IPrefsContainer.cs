/*
 * Declares typed reads and writes by key for one container; IPrefs extends it and adds an indexer
 * that hands out containers by key.
 */
namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Typed key-value operations of one preference container.</summary>
public interface IPrefsContainer
{
    bool GetBool(string? key, bool defaultValue);

    bool SetBool(string? key, bool writeValue, bool important);

    int GetInt(string? key, int defaultValue);

    bool SetInt(string? key, int writeValue, bool important);

    float GetFloat(string? key, float defaultValue);

    bool SetFloat(string? key, float writeValue, bool important);

    string? GetString(string? key, string? defaultValue);

    bool SetString(string? key, string? writeValue, bool important);

    /// <summary>
    /// The type parameter has no constraint, so the compiler accepts any type here; that it should
    /// be serializable is stated only by its name.
    /// </summary>
    TSerializable GetObject<TSerializable>(string? key, TSerializable defaultValue);

    bool SetObject<TSerializable>(string? key, TSerializable writeValue, bool important);

    void Save();

    bool HasKey(string? key);

    void DeleteKey(string? key);

    void DeleteAll();
}
