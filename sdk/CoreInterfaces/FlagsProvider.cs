/*
 * Lists the flags choices; an unset value reads as None.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum FlagsProvider
{
    None = 0,
    YandexGames = 1,
}
