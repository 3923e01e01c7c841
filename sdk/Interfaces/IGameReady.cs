/*
 * Declares the single call by which the game signals that it is ready.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IGameReady
{
    void GameIsReady();
}
