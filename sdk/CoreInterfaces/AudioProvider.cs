/*
 * Lists the audio choices; Engine is also the unset value.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum AudioProvider
{
    Engine = 0,
}
