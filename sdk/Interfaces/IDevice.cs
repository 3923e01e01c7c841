/*
 * Joins device information, cursor control and URL opening into one service.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IDevice : IDeviceInfoState, IDeviceCursorState, IDeviceBrowser
{
}
