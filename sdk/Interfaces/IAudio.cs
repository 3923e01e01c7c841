/*
 * Serves as the type VantorelSDK.Audio resolves, adding no members to IAudioState.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IAudio : IAudioState
{
}
