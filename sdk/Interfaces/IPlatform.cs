/*
 * Serves as the type VantorelSDK.Platform resolves, adding no members to IPlatformState.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IPlatform : IPlatformState
{
}
