/*
 * Names the prefs choices of a mapping; the factory builds EnginePrefs for each.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum PrefsProvider
{
    Engine = 0,
    YandexGames = 1,
    VKontakte = 2,
    CrazyGames = 3,
}
