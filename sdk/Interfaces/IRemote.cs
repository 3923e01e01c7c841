/*
 * Joins bundle, addressable and streaming loading into one service.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IRemote : IRemoteBundles, IRemoteAddressables, IRemoteStreaming
{
}
