/*
 * Lists the device information choices; an unset value means Engine.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum DeviceInfoProvider
{
    Engine = 0,
}
