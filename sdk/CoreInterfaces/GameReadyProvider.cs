/*
 * Lists the game-ready choices; an unset value reads as None.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum GameReadyProvider
{
    None = 0,
    Poki = 1,
    YandexGames = 2,
}
