using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>No remote flags: every key is absent and reads as the caller's default.</summary>
internal sealed class DecoyFlags : IFlags
{
    public bool GetBool(string? key, bool defaultValue) => defaultValue;

    public int GetInt(string? key, int defaultValue) => defaultValue;

    public float GetFloat(string? key, float defaultValue) => defaultValue;

    public string? GetString(string? key, string? defaultValue) => defaultValue;

    public bool HasKey(string? key) => false;
}
