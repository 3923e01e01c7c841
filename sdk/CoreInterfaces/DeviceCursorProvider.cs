/*
 * Lists the cursor choices; Engine doubles as the default value.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum DeviceCursorProvider
{
    Engine = 0,
}
