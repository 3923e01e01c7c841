/*
 * Lists the browser information choices; an unset value means Engine.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum DeviceBrowserProvider
{
    Engine = 0,
}
