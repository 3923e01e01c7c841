/*
 * Checks the order in which an advertisement request moves through ScriptedAds, from the call to
 * the caller's close action. A request publishes a master event, the overlay answers it on the
 * bus, the platform hook runs, and the test then plays the platform by publishing AdsPlatformEvent
 * values. BusJournal records log lines, master, platform and pause events, and the caller's own
 * actions in one list, so comparing that list proves the order between them. The clocks of AdsRig
 * move only through Advance, which makes the recorded close times exact. Most tests clear the
 * journal after their set-up, so that start-up lines do not shift the expected entries.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

/// <summary>
/// xUnit builds a new instance for each test case, so the rig, the ads module and the overlay start
/// fresh and no close time or flag leaks from one test to the next.
/// </summary>
public class AdsWrapperRoadTests
{
    /// <summary>The journal from the platform hook to the interstitial's close, whichever road led there.</summary>
    private static readonly string[] PlatformShowsTheInterstitial =
    [
        "hook InvokeInterstitialExtern",
        "platform Interstitial Begin",
        "log ScriptedAds Message: Platform interstitial begin.",
        "master Interstitial Begin",
        "platform Interstitial Close",
        "log ScriptedAds Message: Platform interstitial close.",
        "master Interstitial Close",
    ];

    private readonly AdsRig rig = new();
    private readonly ScriptedAds ads;
    private readonly ScriptedOverlay overlay;

    public AdsWrapperRoadTests()
    {
        ads = rig.CreateScripted();
        // Shares the bus with ads and answers its requests there. Without it a request would stop
        // at its master Invoke event, because the hook runs only once an overlay answer arrives.
        overlay = new ScriptedOverlay(rig.Aggregator);
    }

    /// <summary>
    /// This is the live list, not a copy: entries added after a read show up in it, and Clear
    /// empties it in place.
    /// </summary>
    private List<string> Journal => rig.Journal.Entries;

    [Fact]
    public void The_start_up_watcher_ends_at_once_when_no_preroll_is_up()
    {
        // No frame has been stepped yet, so both lines were written while the constructor ran.
        Assert.Equal(new[] { "ScriptedAds Message: PrerollHandler called.", "ScriptedAds Message: Preroll is not visible." }, rig.Journal.Lines);
        Assert.Null(ads.GetLastInterstitialClose());
    }

    [Fact]
    public void A_preroll_pauses_the_game_until_it_leaves_and_counts_as_an_interstitial_close()
    {
        // Needs a rig of its own, because the shared one has already started its module without a
        // preroll.
        var other = new AdsRig();
        var prerolled = other.CreateScripted(prerollVisible: true);
        Assert.Equal(new[] { "log ScriptedAds Message: PrerollHandler called.", "log ScriptedAds Message: Preroll is visible.", "pause Preroll True" }, other.Journal.Entries);

        // The watcher must stay silent while the preroll is up. The three start-up entries fill
        // indexes 0 to 2, so the check from index 3 below would fail if any of these frames added
        // an entry.
        other.Host.StepFrames(3);
        other.Advance(12);
        prerolled.InterstitialVisible = false;
        // Hiding the preroll writes nothing by itself; the watcher notices it on this frame, 12
        // seconds after the start.
        other.Host.Step();

        Assert.Equal(new[] { "log ScriptedAds Message: Preroll is not visible.", "pause Preroll False" }, other.Journal.Entries.GetRange(3, 2));
        Assert.Equal(AdsRig.Start.AddSeconds(12), prerolled.GetLastInterstitialClose());
        // The clock still stands at the close just recorded, so the wait before the next
        // interstitial has only begun.
        Assert.False(prerolled.IsInterstitialReady);
    }

    [Fact]
    public void An_interstitial_travels_request_overlay_hook_begin_close_with_master_events_before_the_caller()
    {
        rig.Journal.Clear();
        // The overlay answers inside this call, so the hook entry is already in the journal before
        // the test publishes any platform event.
        ads.InvokeInterstitial(rig.Journal.Note("caller close"));
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialBegin);
        // Separates begin from close in time: the recorded value must be 01:59:33, the moment of
        // the close, and not the 01:59:00 of the request.
        rig.Advance(33);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);

        string[] expected =
        [
            "log ScriptedAds Message: InvokeInterstitial (base) called.",
            "log ScriptedAds Message: Playing interstitial.",
            "master Interstitial Invoke",
            .. PlatformShowsTheInterstitial,
            "caller close",
        ];
        Assert.Equal(expected, Journal);
        Assert.Equal(AdsRig.Start.AddSeconds(33), ads.GetLastInterstitialClose());
    }

    [Fact]
    public void A_countdown_runs_its_actions_at_the_overlay_answers_and_clears_its_flag_after_the_pause()
    {
        rig.Journal.Clear();
        // The actions are passed as close, before pause, after pause, but run as before pause,
        // after pause, close.
        ads.InvokeCountdown(3, 2, rig.Journal.Note("caller close"), rig.Journal.Note("caller before pause"), rig.Journal.Note("caller after pause"));
        Assert.True(ads.IsCountdownVisible);
        Assert.Equal((3, 2), overlay.LastCounts);

        // The pause entries that come with these two calls are the overlay's: the BeforePause and
        // AfterPause rows of OverlayAnswers, run without an overlay, expect the caller's action
        // alone.
        overlay.EndWarning();
        overlay.EndPause();
        // The flag falls with the end of the pause, before the platform has reported anything
        // about the interstitial that follows.
        Assert.False(ads.IsCountdownVisible);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialBegin);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);

        string[] expected =
        [
            "log ScriptedAds Message: InvokeInterstitial (cooldown) called.",
            "log ScriptedAds Message: Playing countdown interstitial.",
            "master Countdown Invoke",
            "caller before pause",
            "pause Countdown True",
            "pause Countdown False",
            "caller after pause",
            .. PlatformShowsTheInterstitial,
            "caller close",
        ];
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void A_countdown_that_ends_inside_its_own_request_leaves_no_countdown_on_screen()
    {
        // With zero counts the overlay finishes the countdown before this call returns, so the
        // visible flag must not be raised again after the answers have cleared it.
        ads.InvokeCountdown(0, 0, null, null, null);
        Assert.False(ads.IsCountdownVisible);
        // The close starts the wait before the next interstitial, and the 61 seconds outlast it;
        // otherwise the second countdown would be turned away as not ready.
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);
        rig.Advance(61);
        rig.Journal.Clear();

        ads.InvokeCountdown(0, 0, null, null, null);

        Assert.Equal(2, overlay.CountdownRequests);
        // Entry 0 is the line that logs the call. A countdown flag left over from the first
        // request would put the "already visible" warning at entry 1 instead.
        Assert.Equal("log ScriptedAds Message: Playing countdown interstitial.", Journal[1]);
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_countdown_request_is_refused_while_any_advertisement_is_up(string up)
    {
        // The countdown case raises its flag through a real request, while the other two set the
        // visible flag directly, without a request or a platform event.
        switch (up)
        {
            case "countdown":
                ads.InvokeCountdown(5, 5, null, null, null);
                break;
            case "interstitial":
                ads.InterstitialVisible = true;
                break;
            default:
                ads.RewardedVisible = true;
                break;
        }

        rig.Journal.Clear();
        ads.InvokeCountdown(5, 5, rig.Journal.Note("caller close"), null, null);

        // The whole journal is compared, so this also proves that a refused request neither
        // publishes a master event nor runs the caller's close action.
        Assert.Equal(new[] { "log ScriptedAds Message: InvokeInterstitial (cooldown) called.", "log ScriptedAds Warning: Ad is already visible." }, Journal);
    }

    [Fact]
    public void A_countdown_not_ready_runs_its_close_action_at_once()
    {
        ads.InvokeInterstitial(null);
        // This close records the current time and the clock is not advanced, so the countdown
        // below comes too early.
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);
        rig.Journal.Clear();

        ads.InvokeCountdown(3, 3, rig.Journal.Note("caller close"), rig.Journal.Note("before"), null);

        // Unlike a request refused because an advertisement is up, one that is not ready still
        // runs the close action, so a caller waiting on it can go on. The before-pause action is
        // skipped and the overlay is not asked.
        Assert.Equal(new[] { "log ScriptedAds Message: InvokeInterstitial (cooldown) called.", "log ScriptedAds Warning: Interstitial is not ready.", "caller close" }, Journal);
        Assert.False(ads.IsCountdownVisible);
    }

    [Fact]
    public void An_interstitial_during_a_countdown_interrupts_it_and_then_proceeds()
    {
        // This close action must not appear below: the interrupting interstitial brings its own,
        // and only that one runs at the platform's close.
        ads.InvokeCountdown(5, 5, rig.Journal.Note("countdown close"), null, null);
        rig.Journal.Clear();

        ads.InvokeInterstitial(rig.Journal.Note("interstitial close"));
        Assert.False(ads.IsCountdownVisible);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);

        Assert.Equal(
            new[]
            {
                "log ScriptedAds Message: InvokeInterstitial (base) called.",
                "master Countdown Interrupt",
                "log ScriptedAds Message: Playing interstitial.",
                "master Interstitial Invoke",
                "hook InvokeInterstitialExtern",
                "platform Interstitial Close",
                "log ScriptedAds Message: Platform interstitial close.",
                "master Interstitial Close",
                "interstitial close",
            },
            Journal);
    }

    [Fact]
    public void A_rewarded_request_by_tag_gives_the_templates_reward_on_success()
    {
        rig.Rewards.Actions["coins"] = rig.Journal.Note("reward coins");
        rig.Journal.Clear();

        // The tag overload hands over to the action overload, which is why two call lines are
        // expected. The reward runs at the platform's success, before the close, and the "not
        // ready" action stays unused.
        ads.InvokeRewarded("coins", rig.Journal.Note("not ready"), rig.Journal.Note("caller close"));
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedBegin);
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedSuccess);
        rig.Advance(9);
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedClose);

        Assert.Equal(
            new[]
            {
                "log ScriptedAds Message: InvokeRewarded switch(coins) called.",
                "log ScriptedAds Message: InvokeRewarded action(coins) called.",
                "log ScriptedAds Message: Playing rewarded coins.",
                "master Rewarded Invoke",
                "hook InvokeRewardedExtern",
                "platform Rewarded Begin",
                "log ScriptedAds Message: Platform rewarded begin.",
                "master Rewarded Begin",
                "platform Rewarded Success",
                "log ScriptedAds Message: Platform rewarded success.",
                "log DefaultRewardsTemplate Message: Invoking reward (coins) in rewards template.",
                "reward coins",
                "platform Rewarded Close",
                "log ScriptedAds Message: Platform rewarded close.",
                "master Rewarded Close",
                "caller close",
            },
            Journal);
        // The close is stored both under its tag and as the global time, here 01:59:09 for each.
        Assert.Equal(AdsRig.Start.AddSeconds(9), ads.GetLastRewardedClose("coins"));
        Assert.Equal(AdsRig.Start.AddSeconds(9), ads.GetLastRewardedClose());
    }

    [Fact]
    public void A_rewarded_request_by_an_unknown_tag_logs_the_templates_text_as_an_error_and_still_closes()
    {
        rig.Journal.Clear();
        // The template has no action for this tag, yet the request goes ahead: the missing reward
        // ends as a logged error, and the caller's close is still the last entry.
        ads.InvokeRewarded("gems", null, rig.Journal.Note("caller close"));
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedSuccess);
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedClose);

        Assert.Contains("log ScriptedAds Error: There is no (gems) in rewards template.", Journal);
        Assert.Equal("caller close", Journal[^1]);
    }

    [Fact]
    public void A_rewarded_request_by_action_and_the_one_without_close_log_their_action_lines()
    {
        rig.Journal.Clear();
        ads.InvokeRewarded(rig.Journal.Note("success"), null, null, null);
        // The overload without a close action logs its line and passes on to the full one, which
        // logs it again, hence the two "action(x)" lines. A null tag, as in the call above, prints
        // as nothing between the brackets.
        ads.InvokeRewarded(rig.Journal.Note("success 2"), null, "x");

        Assert.Equal(
            new[]
            {
                "ScriptedAds Message: InvokeRewarded action() called.",
                "ScriptedAds Message: Playing rewarded .",
                "ScriptedAds Message: InvokeRewarded action(x) called.",
                "ScriptedAds Message: InvokeRewarded action(x) called.",
                "ScriptedAds Message: Playing rewarded x.",
            },
            rig.Journal.Lines);
    }

    [Fact]
    public void A_rewarded_request_interrupts_a_countdown_and_is_refused_while_one_is_visible()
    {
        ads.InvokeCountdown(5, 5, null, null, null);
        ads.RewardedVisible = true;
        rig.Journal.Clear();

        ads.InvokeRewarded(rig.Journal.Note("success"), null, rig.Journal.Note("close"), "t");
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedClose);

        // The countdown is interrupted before the visibility check, so it is lost even though the
        // request is then refused. The refused request stores neither its actions nor its tag: the
        // later platform close publishes its master event but runs no "close" and leaves no time
        // for "t".
        Assert.Equal(
            new[]
            {
                "log ScriptedAds Message: InvokeRewarded action(t) called.",
                "master Countdown Interrupt",
                "log ScriptedAds Warning: Rewarded is already visible.",
                "platform Rewarded Close",
                "log ScriptedAds Message: Platform rewarded close.",
                "master Rewarded Close",
            },
            Journal);
        Assert.Null(ads.GetLastRewardedClose("t"));
    }

    [Fact]
    public void Rewarded_closes_with_an_empty_tag_record_only_the_global_time()
    {
        ads.InvokeRewarded(null, null, null, string.Empty);
        rig.Aggregator.Publish(AdsPlatformEvent.rewardedClose);

        Assert.Equal(AdsRig.Start, ads.GetLastRewardedClose());
        // Looking up an empty, null or never used tag answers null instead of throwing.
        Assert.Null(ads.GetLastRewardedClose(string.Empty));
        Assert.Null(ads.GetLastRewardedClose(null));
        Assert.Null(ads.GetLastRewardedClose("never"));
    }

    /// <summary>
    /// Each key is an EventSource and an EventType split by a space. The expected entries leave out
    /// the journal's own "platform" line, and an empty array marks a pair the module ignores.
    /// </summary>
    public static TheoryData<string, string[]> PlatformEvents => new()
    {
        { "Interstitial Begin", ["log ScriptedAds Message: Platform interstitial begin.", "master Interstitial Begin"] },
        { "Interstitial Close", ["log ScriptedAds Message: Platform interstitial close.", "master Interstitial Close", "interstitial close"] },
        { "Interstitial Error", ["log ScriptedAds Message: Platform interstitial error.", "master Interstitial Error", "interstitial close"] },
        { "Interstitial Success", [] },
        { "Rewarded Begin", ["log ScriptedAds Message: Platform rewarded begin.", "master Rewarded Begin"] },
        { "Rewarded Success", ["log ScriptedAds Message: Platform rewarded success.", "rewarded success"] },
        { "Rewarded Close", ["log ScriptedAds Message: Platform rewarded close.", "master Rewarded Close", "rewarded close"] },
        { "Rewarded Error", ["log ScriptedAds Message: Platform rewarded error.", "master Rewarded Error", "rewarded success", "rewarded close"] },
        { "Countdown Close", [] },
    };

    [Theory]
    [MemberData(nameof(PlatformEvents))]
    public void Each_platform_result_logs_publishes_its_master_event_and_then_runs_the_stored_actions(string result, string[] expected)
    {
        // Interstitial and rewarded actions are both stored, so an event that reached the wrong
        // kind would show up as an extra entry.
        ads.InvokeInterstitial(rig.Journal.Note("interstitial close"));
        ads.InvokeRewarded(rig.Journal.Note("rewarded success"), null, rig.Journal.Note("rewarded close"), "tag");
        rig.Journal.Clear();

        string[] parts = result.Split(' ');
        rig.Aggregator.Publish(new AdsPlatformEvent(Enum.Parse<EventSource>(parts[0]), Enum.Parse<EventType>(parts[1])));

        // Entry 0 is the journal's own record of the published event, which it hears before the
        // module does. For an ignored pair the count is 1, so the range is empty and matches the
        // empty array.
        Assert.Equal(expected, Journal.GetRange(1, Journal.Count - 1));
    }

    [Fact]
    public void A_platform_close_delivered_twice_runs_the_stored_close_action_twice()
    {
        ads.InvokeInterstitial(rig.Journal.Note("caller close"));
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);

        // The stored action is kept after it runs, so each further close runs it again until
        // another request replaces it.
        Assert.Equal(2, Journal.FindAll(e => e == "caller close").Count);
    }

    /// <summary>
    /// The flag is the editor switch. For the same Loading answer a device calls the platform hook,
    /// while the editor publishes the master Begin event without it; a countdown's Loading takes
    /// the interstitial's path in both.
    /// </summary>
    public static TheoryData<string, bool, string[]> OverlayAnswers => new()
    {
        { "Interstitial Loading", false, ["hook InvokeInterstitialExtern"] },
        { "Countdown Loading", false, ["hook InvokeInterstitialExtern"] },
        { "Rewarded Loading", false, ["hook InvokeRewardedExtern"] },
        { "Interstitial Loading", true, ["master Interstitial Begin"] },
        { "Countdown Loading", true, ["master Interstitial Begin"] },
        { "Rewarded Loading", true, ["master Rewarded Begin"] },
        { "Countdown BeforePause", false, ["before pause"] },
        { "Countdown AfterPause", true, ["after pause"] },
        { "Countdown Invoke", false, [] },
        { "ProductPurchase Loading", false, [] },
    };

    [Theory]
    [MemberData(nameof(OverlayAnswers))]
    public void Each_overlay_answer_shows_the_advertisement_or_runs_the_countdown_action(string answer, bool editor, string[] expected)
    {
        // No ScriptedOverlay listens on this rig, so the countdown stays up and the published
        // answer is the only one the module gets.
        var local = new AdsRig(editor);
        var module = local.CreateScripted();
        module.InvokeCountdown(4, 4, null, local.Journal.Note("before pause"), local.Journal.Note("after pause"));
        local.Journal.Clear();

        string[] parts = answer.Split(' ');
        local.Aggregator.Publish(new OverlayMasterEvent(Enum.Parse<EventSource>(parts[0]), Enum.Parse<EventType>(parts[1]), 9, 9));

        // BusJournal does not subscribe to overlay events, so here, unlike with platform events,
        // there is no leading entry to skip.
        Assert.Equal(expected, local.Journal.Entries);
        // Of these answers only AfterPause ends the countdown; the Loading answers leave its flag
        // raised.
        Assert.Equal(answer != "Countdown AfterPause", module.IsCountdownVisible);
    }
}
