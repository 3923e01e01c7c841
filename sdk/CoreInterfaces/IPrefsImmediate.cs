/*
 * Lets a caller ask for an immediate prefs save, naming an optional source.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IPrefsImmediate
{
    void SaveImmediate(string? source);
}
