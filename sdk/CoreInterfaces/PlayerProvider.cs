/*
 * Holds the single player choice, for which the factory builds DecoyPlayer.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum PlayerProvider
{
    None = 0,
}
