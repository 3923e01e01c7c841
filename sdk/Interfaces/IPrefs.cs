namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Preferences: named containers; the container operations on the service itself act on the default one.</summary>
public interface IPrefs : IPrefsContainer
{
    IPrefsContainer this[string? containerKey] { get; }
}
