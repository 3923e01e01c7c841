/*
 * Carries one leaderboard row as an immutable value. A default PlayerScore skips the constructor
 * and has null strings and zero numbers.
 */
namespace harrowfen.VantorelGames.Interfaces;

/// <summary>One leaderboard row.</summary>
public readonly struct PlayerScore
{
    public readonly string? name;
    public readonly int position;
    public readonly int score;
    public readonly string? pictureURL;

    public PlayerScore(string? name, int position, int score, string? pictureURL)
    {
        this.name = name;
        this.position = position;
        this.score = score;
        this.pictureURL = pictureURL;
    }
}
