/*
 * Gives the player's authorization flag, name and token; both strings may be null.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IPlayerState
{
    bool IsAuthorized { get; }

    string? Name { get; }

    string? Token { get; }
}
