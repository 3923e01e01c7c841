/*
 * Gathers sharing, game suggestions, rating requests and scores; GetScore returns its value
 * directly, while a whole score table arrives through callbacks.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface ISocials
{
    void ShareThisGame();

    void SuggestGames();

    void RequestGameRating();

    int GetScore(string? scoreTag, int defaultValue);

    void SetScore(string? scoreTag, int scoreValue);

    void InvokeLeaderboard(string? scoreTag);

    void GetScoreTable(string? scoreTag, int leadingPlayers, bool includePlayer, int playersAround, Action<IScoreTable> onScoreTableResolve, Action onScoreTableError);
}
