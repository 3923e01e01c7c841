/*
 * Marks the moments when gameplay starts and when it stops.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IGameplayReporter
{
    void GameplayStart();

    void GameplayStop();
}
