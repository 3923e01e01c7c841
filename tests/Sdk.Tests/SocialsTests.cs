/*
 * Exercises the socials service through DecoySocials and through a nested recorder that overrides
 * the platform hooks of SocialsWrapper and notes each call. Log events travel over the aggregator
 * to a Recorder, subscribed in the constructor before any service exists, while locally kept
 * scores end up in the prefs fixture's store. A score table either comes straight back from the
 * hook or arrives later as a SocialsPlatformEvent on the same aggregator. The tests set
 * Runtime.App.IsEditor before building the service, because it decides whether the wrapper calls
 * its hooks.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>The socials service: its lines, where scores live, and how a score table reaches the caller.</summary>
public class SocialsTests
{
    private readonly PrefsFixture fixture = new();
    private readonly EventAggregator aggregator = new();
    private readonly Recorder<LoggerSharedEvent> lines = new();

    public SocialsTests() => aggregator.Subscribe(lines);

    private Runtime Runtime => fixture.Host.Runtime;

    /// <summary>
    /// Joins each event's source and message into a new list on every read. The source is the most
    /// derived class, which is why the lines name HookRecorder and not the wrapper.
    /// </summary>
    private List<string> Lines => lines.Events.ConvertAll(e => e.sourceName + ": " + e.message);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Requests_log_their_lines_and_reach_the_hooks_only_outside_the_editor(bool editor)
    {
        Runtime.App.IsEditor = editor;
        var socials = new HookRecorder(aggregator, fixture.Prefs, Runtime);

        socials.ShareThisGame();
        socials.SuggestGames();
        socials.RequestGameRating();
        socials.InvokeLeaderboard("weekly");
        socials.GetScoreTable("best", 10, true, 2, _ => { }, () => { });
        socials.SetScore("best", 5);
        socials.GetScore("best", 0);

        // The same five lines are expected in both modes, so logging happens whether or not a hook
        // runs. SetScore and GetScore write no line.
        Assert.Equal(
            new[]
            {
                "HookRecorder: ShareThisGame called.",
                "HookRecorder: SuggestGames called.",
                "HookRecorder: RequestGameRating called.",
                "HookRecorder: InvokeLeaderboard called.",
                "HookRecorder: GetScoreTable called.",
            },
            Lines);
        // In the editor no hook runs at all. Elsewhere each request reaches its hook once, in call
        // order and with its arguments unchanged.
        Assert.Equal(
            editor ? Array.Empty<string>() : new[] { "share", "suggest", "rating", "leaderboard weekly", "table best 10 True 2", "set best 5", "get best 0" },
            socials.Hooks);
        // In the editor the score 5 goes into the stored prefs. Outside it the score goes to the
        // hook alone, and nothing is stored.
        Assert.Equal(editor ? "{\"best\":5}" : null, fixture.Stored());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Decoy_scores_live_in_the_default_container_and_an_unchanged_score_writes_nothing(bool editor)
    {
        Runtime.App.IsEditor = editor;
        var socials = new DecoySocials(aggregator, fixture.Prefs, Runtime);

        socials.SetScore("best", 120);
        Assert.Equal(120, socials.GetScore("best", 0));
        // A tag that was never set returns the caller's default, here -1.
        Assert.Equal(-1, socials.GetScore("never", -1));
        Assert.Equal("{\"best\":120}", fixture.Stored());

        // Marks the store after the first write, so that WasWritten reports only what the repeated
        // SetScore does. Setting 120 over 120 must leave the store alone.
        fixture.MarkStore();
        socials.SetScore("best", 120);
        Assert.False(fixture.WasWritten());
        Assert.Empty(lines.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_decoy_hands_an_empty_table_to_the_resolve_callback(bool editor)
    {
        Runtime.App.IsEditor = editor;
        var socials = new DecoySocials(aggregator, fixture.Prefs, Runtime);
        var tables = new List<IScoreTable>();
        int errors = 0;

        // The decoy answers during the call itself, so the table can be checked straight away
        // without stepping the host or publishing an event.
        socials.GetScoreTable("best", 5, false, 0, tables.Add, () => errors++);

        IScoreTable table = Assert.Single(tables);
        Assert.Equal(0, table.Count);
        // An empty table throws on index 0 instead of returning null, so callers have to go by
        // Count.
        Assert.Throws<ArgumentOutOfRangeException>(() => table[0]);
        Assert.Equal(0, errors);
    }

    [Fact]
    public void A_late_platform_table_reaches_the_last_request_once()
    {
        // With AnswerLater the hook returns null, which leaves the request open until a platform
        // event arrives.
        var socials = new HookRecorder(aggregator, fixture.Prefs, Runtime) { AnswerLater = true };
        var first = new List<IScoreTable>();
        var second = new List<IScoreTable>();
        socials.GetScoreTable("best", 3, true, 1, first.Add, () => { });
        // The second request replaces the callbacks of the first, whose resolve callback is then
        // never run, as the empty list below shows.
        socials.GetScoreTable("best", 3, true, 1, second.Add, () => { });

        const string text = "[{\"name\":\"Ana\",\"position\":1,\"score\":300,\"pictureURL\":\"https://pic/a\"},{\"name\":\"Bo\",\"position\":2,\"score\":120}]";
        aggregator.Publish(new SocialsPlatformEvent(EventSource.ScoreTable, EventType.Success, text));
        // The first event used up the waiting callback, so this repeat finds nobody to answer and
        // the second list still holds one table.
        aggregator.Publish(new SocialsPlatformEvent(EventSource.ScoreTable, EventType.Success, text));

        Assert.Empty(first);
        IScoreTable table = Assert.Single(second);
        Assert.Equal(2, table.Count);
        Assert.Equal(("Ana", 1, 300, "https://pic/a"), (table[0].name, table[0].position, table[0].score, table[0].pictureURL));
        // The second row has no pictureURL, and a missing field is read as null without rejecting
        // the table.
        Assert.Equal(("Bo", 2, 120, (string?)null), (table[1].name, table[1].position, table[1].score, table[1].pictureURL));
    }

    /// <summary>
    /// The first row is a failure reported by the platform and logs no warning. The others report
    /// success with unusable text: no JSON, an object instead of an array, and a score that is not
    /// a number. Each of these warns and then counts as an error.
    /// </summary>
    [Theory]
    [InlineData("Error", null, false)]
    [InlineData("Success", "not json", true)]
    [InlineData("Success", "{\"rows\":[]}", true)]
    [InlineData("Success", "[{\"score\":\"high\"}]", true)]
    public void A_platform_failure_or_an_unreadable_table_runs_the_error_callback(string typeName, string? text, bool warns)
    {
        var socials = new HookRecorder(aggregator, fixture.Prefs, Runtime) { AnswerLater = true };
        int resolved = 0;
        int errors = 0;
        socials.GetScoreTable("best", 3, true, 1, _ => resolved++, () => errors++);
        // Drops the line logged by the request, so the check below sees only what the events
        // cause.
        lines.Events.Clear();

        aggregator.Publish(new SocialsPlatformEvent(EventSource.ScoreTable, Enum.Parse<EventType>(typeName), text));
        // The first event has already closed the request, so this further error must not run the
        // callback again: errors stays at 1.
        aggregator.Publish(SocialsPlatformEvent.scoreTableError);

        Assert.Equal((0, 1), (resolved, errors));
        Assert.Equal(warns, lines.Events.Exists(e => e.eventType == EventType.Warning));
    }

    [Fact]
    public void An_empty_platform_array_is_an_empty_table()
    {
        var socials = new HookRecorder(aggregator, fixture.Prefs, Runtime) { AnswerLater = true };
        var tables = new List<IScoreTable>();
        socials.GetScoreTable("best", 3, true, 1, tables.Add, () => { });

        // An array without rows is a valid answer and resolves with Count 0, unlike the object
        // with an empty "rows" list, which is an error.
        aggregator.Publish(new SocialsPlatformEvent(EventSource.ScoreTable, EventType.Success, "[]"));

        Assert.Equal(0, Assert.Single(tables).Count);
    }

    /// <summary>A socials platform that writes down every hook call; it answers score tables later when asked to.</summary>
    private sealed class HookRecorder : SocialsWrapper
    {
        public HookRecorder(IEventAggregator eventAggregator, IPrefs prefs, Runtime runtime)
            : base(eventAggregator, prefs, runtime)
        {
        }

        public List<string> Hooks { get; } = new();

        /// <summary>
        /// Can be set only in the object initializer, so an instance answers in one way for its
        /// whole life.
        /// </summary>
        public bool AnswerLater { get; init; }

        protected override void ShareThisGameExtern() => Hooks.Add("share");

        protected override void SuggestGamesExtern() => Hooks.Add("suggest");

        protected override void RequestGameRatingExtern() => Hooks.Add("rating");

        protected override int GetScoreExtern(string? scoreTag, int defaultValue)
        {
            Hooks.Add("get " + scoreTag + " " + defaultValue);
            // Hands the default back, so the caller gets a plain result while the hook list shows
            // what was asked.
            return defaultValue;
        }

        protected override void SetScoreExtern(string? scoreTag, int scoreValue) => Hooks.Add("set " + scoreTag + " " + scoreValue);

        protected override void InvokeLeaderboardExtern(string? scoreTag) => Hooks.Add("leaderboard " + scoreTag);

        protected override IScoreTable? GetScoreTableExtern(string? scoreTag, int leadingPlayers, bool includePlayer, int playersAround)
        {
            Hooks.Add("table " + scoreTag + " " + leadingPlayers + " " + includePlayer + " " + playersAround);
            // Null tells the wrapper that the answer comes later by event; a table, even an empty
            // one, is an immediate answer.
            return AnswerLater ? null : new ScoreTable(Array.Empty<PlayerScore>());
        }
    }
}
