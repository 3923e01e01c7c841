/*
 * Gives read-only access by index to leaderboard rows, together with their count.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IScoreTable
{
    PlayerScore this[int index] { get; }

    int Count { get; }
}
