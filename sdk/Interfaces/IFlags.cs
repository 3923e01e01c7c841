/*
 * Reads typed flags by key, with a caller-supplied default for each getter and a separate test for
 * a key's presence.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IFlags
{
    bool GetBool(string? key, bool defaultValue);

    int GetInt(string? key, int defaultValue);

    float GetFloat(string? key, float defaultValue);

    string? GetString(string? key, string? defaultValue);

    bool HasKey(string? key);
}
