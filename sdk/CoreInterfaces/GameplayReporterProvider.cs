/*
 * Lists the gameplay reporting choices; an unset value reads as None.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum GameplayReporterProvider
{
    None = 0,
    CrazyGames = 1,
    Poki = 2,
    YandexGames = 3,
}
