using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Sharing, game suggestions, rating requests, scores, the leaderboard and the score table. It logs the
/// requests and hands them to a platform's hooks; inside the editor scores live in the SDK preferences
/// and no hook is called. A score table reaches the caller's resolve callback either at once, when the
/// hook returns one, or when the platform answers with a <see cref="SocialsPlatformEvent"/>.
/// </summary>
internal abstract class SocialsWrapper : ISocials, ISubscriber<SocialsPlatformEvent>
{
    protected readonly IEventAggregator eventAggregator;
    protected readonly IPrefs prefs;
    protected Action<IScoreTable>? onScoreTableResolve;
    protected Action? onScoreTableError;
    private readonly Runtime runtime;

    /// <summary><paramref name="runtime"/> tells whether the editor runs.</summary>
    protected SocialsWrapper(IEventAggregator eventAggregator, IPrefs prefs, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.prefs = prefs;
        this.runtime = runtime;
        eventAggregator.Subscribe<SocialsPlatformEvent>(this);
    }

    private bool IsEditor => runtime.App.IsEditor;

    public virtual void ShareThisGame()
    {
        LogMessage("ShareThisGame called.");
        if (!IsEditor)
        {
            ShareThisGameExtern();
        }
    }

    public virtual void SuggestGames()
    {
        LogMessage("SuggestGames called.");
        if (!IsEditor)
        {
            SuggestGamesExtern();
        }
    }

    public virtual void RequestGameRating()
    {
        LogMessage("RequestGameRating called.");
        if (!IsEditor)
        {
            RequestGameRatingExtern();
        }
    }

    public virtual int GetScore(string? scoreTag, int defaultValue) =>
        IsEditor ? prefs.GetInt(scoreTag, defaultValue) : GetScoreExtern(scoreTag, defaultValue);

    public virtual void SetScore(string? scoreTag, int scoreValue)
    {
        if (IsEditor)
        {
            prefs.SetInt(scoreTag, scoreValue, important: true);
        }
        else
        {
            SetScoreExtern(scoreTag, scoreValue);
        }
    }

    public virtual void InvokeLeaderboard(string? scoreTag)
    {
        LogMessage("InvokeLeaderboard called.");
        if (!IsEditor)
        {
            InvokeLeaderboardExtern(scoreTag);
        }
    }

    /// <summary>
    /// Keeps the callbacks (replacing those of an earlier call) until the table or its failure comes.
    /// Inside the editor no platform has rows, so the caller gets an empty table at once.
    /// </summary>
    public virtual void GetScoreTable(string? scoreTag, int leadingPlayers, bool includePlayer, int playersAround, Action<IScoreTable> onScoreTableResolve, Action onScoreTableError)
    {
        LogMessage("GetScoreTable called.");
        this.onScoreTableResolve = onScoreTableResolve;
        this.onScoreTableError = onScoreTableError;
        IScoreTable? table = IsEditor
            ? new ScoreTable(Array.Empty<PlayerScore>())
            : GetScoreTableExtern(scoreTag, leadingPlayers, includePlayer, playersAround);
        if (table is not null)
        {
            ResolveScoreTable(table);
        }
    }

    /// <summary>A platform's late answer to the last score-table request: its table text, or its failure.</summary>
    public virtual void OnEvent(SocialsPlatformEvent eventToHandle)
    {
        if (eventToHandle.eventSource != EventSource.ScoreTable)
        {
            return;
        }

        if (eventToHandle.eventType == EventType.Success && ScoreTable.TryParse(eventToHandle.eventValue, out ScoreTable table))
        {
            ResolveScoreTable(table);
        }
        else if (eventToHandle.eventType is EventType.Success or EventType.Error)
        {
            if (eventToHandle.eventType == EventType.Success)
            {
                eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, "The platform's score table could not be read."));
            }

            FailScoreTable();
        }
    }

    protected abstract void ShareThisGameExtern();

    protected abstract void SuggestGamesExtern();

    protected abstract void RequestGameRatingExtern();

    protected abstract int GetScoreExtern(string? scoreTag, int defaultValue);

    protected abstract void SetScoreExtern(string? scoreTag, int scoreValue);

    protected abstract void InvokeLeaderboardExtern(string? scoreTag);

    /// <summary>The table at once, or null when the platform answers later with an event.</summary>
    protected abstract IScoreTable? GetScoreTableExtern(string? scoreTag, int leadingPlayers, bool includePlayer, int playersAround);

    // Each request is answered once: the callbacks are dropped before the one chosen runs.
    private void ResolveScoreTable(IScoreTable table)
    {
        Action<IScoreTable>? resolve = onScoreTableResolve;
        onScoreTableResolve = null;
        onScoreTableError = null;
        resolve?.Invoke(table);
    }

    private void FailScoreTable()
    {
        Action? error = onScoreTableError;
        onScoreTableResolve = null;
        onScoreTableError = null;
        error?.Invoke();
    }

    private void LogMessage(string message) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, message));
}
