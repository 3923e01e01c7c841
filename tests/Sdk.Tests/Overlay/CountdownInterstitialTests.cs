/*
 * Checks the countdown that warns of a pause, pauses the game, counts on to the advertisement and
 * then asks for the interstitial. A test publishes a request through the rig, moves time on with
 * Step or StepSeconds, and reads the drawn texts, the event journal with its times, and the
 * module's Visible and IsCounting. The rig's journal and clock run through a whole test, so times
 * are compared with a start taken just before the request. Interrupted and chained countdowns go
 * through ScriptedAdsWrapper or a subscribed Recorder, whose handler runs while the countdown is
 * still publishing.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

public class CountdownInterstitialTests
{
    /// <summary>
    /// The order is part of the contract: the caller hears BeforePause before the pause is asked
    /// for, and the countdown's own pause is released before the overlay reports the interstitial
    /// as loading. A pause left on at that point would outlive the countdown.
    /// </summary>
    private static readonly string[] WholeRoad =
    {
        "scope Countdown BeforePause", "overlay Countdown BeforePause", "pause Countdown True",
        "scope Interstitial Invoke", "pause Countdown False", "overlay Countdown AfterPause", "overlay Interstitial Loading",
    };

    private readonly OverlayRig rig = new();

    private CountdownInterstitial Countdown => rig.Module<CountdownInterstitial>();

    /// <summary>
    /// The five texts match a request of 3 warning and 2 pause seconds: 3, 2, 1 until the pause,
    /// then 2, 1 until the advertisement. A count of 0 is not shown in either phase.
    /// </summary>
    public static TheoryData<LanguageType, string, string[]> Texts => new()
    {
        { LanguageType.English, "Latin", new[] { "Pause starts in 3", "Pause starts in 2", "Pause starts in 1", "Ad starts in 2", "Ad starts in 1" } },
        { LanguageType.Japanese, "Japanese", new[] { "3秒後に一時停止", "2秒後に一時停止", "1秒後に一時停止", "2秒後に広告", "1秒後に広告" } },
        { LanguageType.Hindi, "Latin", new[] { "3 में विराम", "2 में विराम", "1 में विराम", "2 में विज्ञापन", "1 में विज्ञापन" } },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_real_second_shows_the_next_count_in_the_language_while_the_game_stands_still(LanguageType language, string font, string[] expected)
    {
        rig.Language(language);
        rig.Step();
        // With the time scale at 0 game time stands still, so a count that followed game time
        // would stay at its first text.
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Publish(AdsMasterEvent.InvokeCountdown(3, 2));

        var shown = new List<string>();
        // This frame draws the first count before a full second has passed; the loop then reads
        // the text first and moves on afterwards, which gives counts at about 0, 1, 2, 3 and 4
        // seconds.
        rig.Step();
        for (int second = 0; second < 5; second++)
        {
            shown.Add(Assert.Single(rig.DrawnTexts()));
            Assert.Equal(font, DrawnFont());
            rig.StepSeconds(1f);
        }

        Assert.Equal(expected, shown);
        Assert.Empty(rig.DrawnTexts());
        Assert.False(Countdown.Visible);
    }

    [Fact]
    public void The_pause_comes_after_the_warning_seconds_and_the_advertisement_after_the_pause_seconds_of_real_time()
    {
        rig.Step();
        rig.Runtime.Clock.TimeScale = 0f;
        // Taken before the request because the journal stamps entries with the same running clock;
        // the difference is the delay of the event itself.
        double start = rig.Runtime.Clock.RealTimeExact;
        rig.Publish(AdsMasterEvent.InvokeCountdown(3, 2));

        rig.StepSeconds(3f);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        // At 3 seconds the warning phase is over but 2 pause seconds remain, so the same routine
        // must still be alive to reach the advertisement.
        Assert.True(Countdown.RunningRoutine!.IsRunning);
        rig.StepSeconds(2f);

        Assert.Equal(WholeRoad, rig.Journal.Entries);
        Assert.Equal(3.0, rig.Journal.TimeOf("pause Countdown True") - start);
        // The phases add up: 3 warning seconds and 2 pause seconds put the interstitial at 5.0,
        // not at 2.0 after the request.
        Assert.Equal(5.0, rig.Journal.TimeOf("overlay Interstitial Loading") - start);
        // The pause template resumes at the last time scale the SDK announced, 1 with none.
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(Countdown.IsCounting);
    }

    [Fact]
    public void A_countdown_of_no_seconds_runs_its_whole_road_within_the_request_and_never_shows_its_box()
    {
        rig.Step();

        // No step follows before the asserts, so the whole sequence has to run synchronously
        // inside Publish. A routine that waited even one frame would leave the journal incomplete
        // here.
        rig.Publish(AdsMasterEvent.InvokeCountdown(0, 0));

        Assert.Equal(WholeRoad, rig.Journal.Entries);
        Assert.False(Countdown.Visible);
        Assert.False(Countdown.IsCounting);
        Assert.Null(Countdown.RunningRoutine);
        rig.Step();
        Assert.Equal(0, rig.DrawnCommands);
    }

    [Fact]
    public void Two_warning_seconds_and_no_pause_seconds_signal_the_pause_and_the_advertisement_together()
    {
        rig.Language(LanguageType.English);
        rig.Step();
        double start = rig.Runtime.Clock.RealTimeExact;
        rig.Publish(AdsMasterEvent.InvokeCountdown(2, 0));
        rig.Step();
        Assert.Equal(new[] { "Pause starts in 2" }, rig.DrawnTexts());
        rig.StepSeconds(1f);
        Assert.Equal(new[] { "Pause starts in 1" }, rig.DrawnTexts());

        // This second ends the warning at 2.0. With 0 pause seconds the next phase has nothing to
        // wait for, so both signals carry the same time and no "Ad starts in" text is drawn.
        rig.StepSeconds(1f);

        Assert.Equal(WholeRoad, rig.Journal.Entries);
        Assert.Equal(2.0, rig.Journal.TimeOf("scope Countdown BeforePause") - start);
        Assert.Equal(2.0, rig.Journal.TimeOf("scope Interstitial Invoke") - start);
        Assert.Empty(rig.DrawnTexts());
    }

    [Fact]
    public void A_second_request_while_one_runs_is_refused_with_a_warning_and_the_first_goes_on_unchanged()
    {
        rig.Language(LanguageType.English);
        rig.Step();
        double start = rig.Runtime.Clock.RealTimeExact;
        rig.Publish(AdsMasterEvent.InvokeCountdown(2, 1));
        rig.StepSeconds(0.5f);

        // Had this request been taken, the pause would move from 2 seconds to 5 or later, which
        // the times asserted below would show.
        rig.Publish(AdsMasterEvent.InvokeCountdown(5, 5));

        Assert.Equal(new[] { "log Warning CountdownInterstitial: Countdown already in progress." }, rig.Journal.Entries);
        Assert.True(Countdown.Visible);
        Assert.Equal(new[] { "Pause starts in 2" }, rig.DrawnTexts());
        // Half a second has already gone, so this reaches 3.5 seconds and passes both the pause at
        // 2.0 and the advertisement at 3.0.
        rig.StepSeconds(3f);
        Assert.Equal(2.0, rig.Journal.TimeOf("scope Countdown BeforePause") - start);
        Assert.Equal(3.0, rig.Journal.TimeOf("scope Interstitial Invoke") - start);
        Assert.Single(rig.Journal.Entries, e => e == "scope Interstitial Invoke");
        Assert.False(Countdown.Visible);
    }

    [Fact]
    public void A_scene_load_during_a_countdown_does_not_stop_it()
    {
        rig.Runtime.Scenes.Register("MainMenu", _ => { });
        rig.Step();
        rig.Publish(AdsMasterEvent.InvokeCountdown(1, 1));
        rig.StepSeconds(0.5f);

        rig.Runtime.Scenes.LoadNow("MainMenu");
        // Together with the half second before the load this makes 2.0 seconds, exactly the 1 + 1
        // requested, so the sequence completes only if the load neither stopped nor restarted the
        // count.
        rig.StepSeconds(1.5f);

        Assert.Equal(WholeRoad, rig.Journal.Entries);
    }

    [Fact]
    public void A_language_announced_during_a_count_applies_from_the_next_count_on()
    {
        rig.Language(LanguageType.English);
        rig.Step();
        rig.Publish(AdsMasterEvent.InvokeCountdown(3, 0));
        rig.StepSeconds(0.5f);

        rig.Language(LanguageType.Japanese);
        rig.Step();
        // The text is built when the count changes, not on each draw, so at 0.5 seconds the old
        // language still stands. At 1.0 second the count becomes 2 and is built in Japanese.
        Assert.Equal(new[] { "Pause starts in 3" }, rig.DrawnTexts());
        rig.StepSeconds(0.5f);

        Assert.Equal(new[] { "2秒後に一時停止" }, rig.DrawnTexts());
    }

    /// <summary>
    /// The placeholder is exactly "[...]". Both occurrences in the second case become 2, while
    /// "[..]" with two dots is no placeholder and stays in the text.
    /// </summary>
    [Theory]
    [InlineData("Soon", "Soon")]
    [InlineData("[...] of [...]", "2 of 2")]
    [InlineData("[..] [...]", "[..] 2")]
    public void Every_placeholder_of_a_template_takes_the_count_and_a_template_without_one_shows_as_it_stands(string template, string shown)
    {
        var assets = new RuntimeAssets
        {
            NotificationStyle = new ElementStyle(),
            Localization = new Localization { Table = { Texts = { new LocalizationText("PauseStartsIn", template), new LocalizationText("AdStartsIn", "ad") } } },
        };
        var custom = new OverlayRig(assets: assets);
        custom.Language(LanguageType.English);
        custom.Step();

        custom.Publish(AdsMasterEvent.InvokeCountdown(2, 1));
        custom.Step();

        Assert.Equal(new[] { shown }, custom.DrawnTexts());
    }

    [Fact]
    public void An_interrupt_in_the_pause_phase_releases_the_pause_hides_the_box_and_asks_for_no_advertisement()
    {
        var ads = new ScriptedAdsWrapper(rig.Aggregator);
        rig.Step();
        ads.InvokeCountdown(1, 3);
        // One warning second and half of the first pause second have passed, so the countdown
        // holds a pause that the interrupt must release.
        rig.StepSeconds(1.5f);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        rig.Journal.Clear();

        ads.InterruptCountdown();
        // From 1.5 seconds the advertisement was due 2.5 seconds later; waiting 5 proves that the
        // routine has ended and not merely hidden its box.
        rig.StepSeconds(5f);

        Assert.Equal(new[] { "pause Countdown False" }, rig.Journal.Entries);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(Countdown.Visible);
        Assert.False(Countdown.IsCounting);
        Assert.Equal(0, rig.DrawnCommands);
        Assert.Equal(0, ads.AdvertisementsShown);
    }

    [Fact]
    public void An_interrupt_in_the_warning_phase_stops_the_countdown_without_touching_the_pause()
    {
        var ads = new ScriptedAdsWrapper(rig.Aggregator);
        rig.Step();
        ads.InvokeCountdown(3, 2);
        rig.StepSeconds(1f);

        ads.InterruptCountdown();
        rig.StepSeconds(6f);

        // No pause was asked for in the warning phase, so an entry of "pause Countdown False"
        // would be a release without a matching request, and could disturb a pause held by others.
        Assert.Empty(rig.Journal.Entries);
        Assert.Empty(rig.Pause.PauseSources);
        Assert.False(Countdown.Visible);
        Assert.True(ads.InvokeCountdown(1, 1));
    }

    [Fact]
    public void An_interrupt_from_the_callers_before_pause_action_neither_pauses_nor_releases_a_pause_never_asked_for()
    {
        var ads = new ScriptedAdsWrapper(rig.Aggregator);
        rig.Step();
        var caller = new Recorder<OverlayMasterEvent>
        {
            OnReceive = e =>
            {
                // The caller's before-pause action asks for another advertisement, which interrupts the countdown.
                if (e.eventSource == EventSource.Countdown && e.eventType == EventType.BeforePause)
                {
                    // The interrupt arrives between BeforePause and the pause request. The
                    // countdown must notice on return from its own publishing that it was stopped,
                    // or it would pause a game that nothing releases afterwards.
                    ads.InterruptCountdown();
                }
            },
        };
        rig.Aggregator.Subscribe(caller);

        ads.InvokeCountdown(1, 2);
        rig.StepSeconds(4f);

        Assert.DoesNotContain(rig.Journal.Entries, e => e.StartsWith("pause ", StringComparison.Ordinal));
        Assert.Empty(rig.Pause.PauseSources);
        Assert.False(Countdown.IsCounting);
        Assert.False(Countdown.Visible);
        Assert.Equal(0, ads.AdvertisementsShown);
    }

    [Fact]
    public void A_before_pause_action_that_throws_leaves_no_box_on_screen_and_the_next_countdown_is_taken()
    {
        // The rig would otherwise let the handler's exception escape from the step and end the
        // test; switched off, the exception is found in the host's log instead.
        rig.Runtime.RethrowExceptions = false;
        rig.Language(LanguageType.English);
        rig.Step();
        var caller = new Recorder<OverlayMasterEvent>
        {
            OnReceive = e =>
            {
                if (e.eventSource == EventSource.Countdown && e.eventType == EventType.BeforePause)
                {
                    throw new InvalidOperationException("the caller's action failed");
                }
            },
        };
        rig.Aggregator.Subscribe(caller);

        rig.Publish(AdsMasterEvent.InvokeCountdown(1, 1));
        rig.StepSeconds(3f);

        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("the caller's action failed", StringComparison.Ordinal));
        Assert.False(Countdown.IsCounting);
        Assert.False(Countdown.Visible);
        Assert.Empty(rig.DrawnTexts());

        rig.Aggregator.Unsubscribe(caller);
        rig.Publish(AdsMasterEvent.InvokeCountdown(1, 1));
        // Read straight after Publish: had the failed countdown left its running state behind,
        // this request would be refused and IsCounting would stay false.
        Assert.True(Countdown.IsCounting);
        Assert.DoesNotContain(rig.Journal.Entries, e => e.Contains("Countdown already in progress.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interrupt_while_no_countdown_runs_changes_nothing()
    {
        rig.Step();

        rig.Publish(AdsMasterEvent.interruptCountdown);

        Assert.Empty(rig.Journal.Entries);
        Assert.False(Countdown.Visible);
    }

    [Fact]
    public void Two_countdowns_in_a_row_are_both_shown_and_both_reach_the_advertisement()
    {
        var ads = new ScriptedAdsWrapper(rig.Aggregator);
        rig.Language(LanguageType.English);
        rig.Step();

        for (int round = 1; round <= 2; round++)
        {
            Assert.True(ads.InvokeCountdown(2, 1));
            rig.Step();
            Assert.Equal(new[] { "Pause starts in 2" }, rig.DrawnTexts());
            rig.StepSeconds(3f);
            Assert.Equal(round, ads.AdvertisementsShown);
            Assert.False(ads.IsCountdownVisible);
        }

        Assert.Empty(ads.Refusals);
    }

    [Fact]
    public void A_countdown_asked_for_while_the_last_one_answers_its_advertisement_is_taken()
    {
        var ads = new ScriptedAdsWrapper(rig.Aggregator);
        rig.Step();
        var chained = new Recorder<OverlayMasterEvent>
        {
            OnReceive = e =>
            {
                // The condition on the number of advertisements stops the chain after one link.
                // Without it the second countdown's Loading event would ask for a third, and so
                // on.
                if (e.eventSource == EventSource.Interstitial && e.eventType == EventType.Loading && ads.AdvertisementsShown == 1)
                {
                    ads.InvokeCountdown(1, 1);
                }
            },
        };
        rig.Aggregator.Subscribe(chained);

        ads.InvokeCountdown(1, 1);
        // Brings the first countdown to its advertisement at 1 + 1 seconds. The chained request is
        // made from inside that Loading event, so the first must have given up its running state
        // before it publishes.
        rig.StepSeconds(2f);

        Assert.True(Countdown.IsCounting);
        Assert.True(Countdown.Visible);
        Assert.DoesNotContain(rig.Journal.Entries, e => e.StartsWith("log ", StringComparison.Ordinal));
        rig.StepSeconds(2f);
        Assert.Equal(2, ads.AdvertisementsShown);
    }

    /// <summary>
    /// Looks at the first text command of the last drawn frame, which is enough where the test has
    /// already asserted a single text. Returns null when no text was drawn or the text has no font.
    /// </summary>
    private string? DrawnFont()
    {
        foreach (var command in rig.Runtime.Ui.DrawList.Commands)
        {
            if (command.Kind == ScreenDrawKind.Text)
            {
                return command.Font?.Name;
            }
        }

        return null;
    }
}
