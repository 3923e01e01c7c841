/*
 * Lists the date and time choices; an unset value means Engine.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum DateTimeProvider
{
    Engine = 0,
}
