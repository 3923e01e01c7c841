using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Socials without a platform: requests only log, scores live in the SDK preferences everywhere, the score table is empty.</summary>
internal sealed class DecoySocials : SocialsWrapper
{
    /// <summary><paramref name="runtime"/> tells whether the editor runs.</summary>
    public DecoySocials(IEventAggregator eventAggregator, IPrefs prefs, Runtime runtime)
        : base(eventAggregator, prefs, runtime)
    {
    }

    protected override void ShareThisGameExtern()
    {
    }

    protected override void SuggestGamesExtern()
    {
    }

    protected override void RequestGameRatingExtern()
    {
    }

    protected override int GetScoreExtern(string? scoreTag, int defaultValue) => prefs.GetInt(scoreTag, defaultValue);

    protected override void SetScoreExtern(string? scoreTag, int scoreValue) => prefs.SetInt(scoreTag, scoreValue, important: true);

    protected override void InvokeLeaderboardExtern(string? scoreTag)
    {
    }

    protected override IScoreTable GetScoreTableExtern(string? scoreTag, int leadingPlayers, bool includePlayer, int playersAround) =>
        new ScoreTable(Array.Empty<PlayerScore>());
}
