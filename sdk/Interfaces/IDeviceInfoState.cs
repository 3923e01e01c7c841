/*
 * Reports the device type and whether it is mobile; VantorelSDK logs both during start-up.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IDeviceInfoState
{
    bool IsMobile { get; }

    DeviceType Type { get; }
}
