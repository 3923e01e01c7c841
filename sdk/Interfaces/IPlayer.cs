/*
 * Adds an authorization request to the read-only player state.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IPlayer : IPlayerState
{
    void InvokeAuthorization();
}
