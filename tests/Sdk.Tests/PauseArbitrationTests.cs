/*
 * Drives DefaultPauseTemplate through the event aggregator and checks what it writes to a fake set
 * of pause targets. Pause, ads, payments, time and audio events go in; out come target writes, a
 * PauseMasterEvent with the state and its sources, and a log line. The template holds a set of
 * sources: the first one in pauses the targets, the last one out restores them. xUnit builds a new
 * instance of the class for each test, so the aggregator, targets and recorders start fresh.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class PauseArbitrationTests
{
    /// <summary>
    /// The writes one pause makes, in order. Comparing the whole journal with this array also
    /// proves that there was no second pause and no resume.
    /// </summary>
    private static readonly string[] PauseWrites = { "time 0", "volume 0", "paused True" };

    private readonly EventAggregator aggregator = new();
    private readonly FakePauseTargets targets = new();
    private readonly DefaultPauseTemplate template = new();
    private readonly Recorder<LoggerSharedEvent> log = new();
    private readonly Recorder<PauseMasterEvent> states = new();

    public PauseArbitrationTests()
    {
        // The recorders subscribe before the template is initialized, so that nothing it publishes
        // from then on is missed.
        aggregator.Subscribe(log);
        aggregator.Subscribe(states);
        template.Initialize(aggregator, targets);
    }

    private List<string> Lines => log.Events.ConvertAll(e => e.sourceName + ": " + e.message);

    [Fact]
    public void Focus_and_an_interstitial_pause_once_and_resume_once_when_the_last_source_leaves()
    {
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, true));
        aggregator.Publish(AdsMasterEvent.interstitialBegin);
        aggregator.Publish(AdsMasterEvent.interstitialClose);
        // The ad came and went while ApplicationFocus was still held, so the number of sources
        // went 1, 2, 1 and the targets got no further writes.
        Assert.Equal(PauseWrites, targets.Journal);
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, false));

        Assert.Equal(new[] { "time 0", "volume 0", "paused True", "time 1", "volume 1", "paused False" }, targets.Journal);
        Assert.Equal(
            new[]
            {
                "DefaultPauseTemplate: Pause True by ApplicationFocus, there are 1 sources.",
                "DefaultPauseTemplate: Pause True by Interstitial, there are 2 sources.",
                "DefaultPauseTemplate: Pause False by Interstitial, there are 1 sources.",
                "DefaultPauseTemplate: Pause False by ApplicationFocus, there are 0 sources.",
            },
            Lines);
        // A state is announced for each request, not only on a change: the third value is still
        // true because one source remains after the ad closes.
        Assert.Equal(new[] { true, true, true, false }, states.Events.ConvertAll(e => e.pauseValue));
    }

    [Fact]
    public void Registering_a_present_source_again_changes_nothing_but_still_announces_and_logs()
    {
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true));
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true));

        Assert.Equal(PauseWrites, targets.Journal);
        Assert.Equal(2, states.Events.Count);
        Assert.Equal("DefaultPauseTemplate: Pause True by Countdown, there are 1 sources.", Lines[1]);
    }

    [Fact]
    public void Releasing_a_source_that_never_paused_resumes_nothing()
    {
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Preroll, false));

        Assert.Empty(targets.Journal);
        Assert.Equal(new[] { "DefaultPauseTemplate: Pause False by Preroll, there are 0 sources." }, Lines);
        Assert.False(Assert.Single(states.Events).pauseValue);
    }

    [Fact]
    public void A_time_scale_request_applies_at_once_while_running_and_at_the_resume_while_paused()
    {
        aggregator.Publish(new TimeMasterEvent(0.5f));
        Assert.Equal(new[] { "time 0.5" }, targets.Journal);

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationPause, true));
        aggregator.Publish(new TimeMasterEvent(0.25f));
        // The 0.25 is held back, since writing it now would set the game moving during the pause.
        // The release below applies it in place of the earlier 0.5.
        Assert.Equal(0f, targets.TimeScale);

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationPause, false));
        Assert.Equal(0.25f, targets.TimeScale);
    }

    [Fact]
    public void The_resume_restores_the_announced_time_scale_not_the_one_in_force_before_the_pause()
    {
        // Set directly on the target and not through a TimeMasterEvent, so the template is never
        // told of 0.75. It resumes to 1, the value it uses when no event has announced another.
        targets.TimeScale = 0.75f;
        targets.Journal.Clear();

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ExternalPause, true));
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ExternalPause, false));

        Assert.Equal(1f, targets.TimeScale);
    }

    [Fact]
    public void Audio_requests_are_buffered_while_paused_and_the_listener_starts_from_its_own_state()
    {
        // Volume and paused flag are set before Initialize, so the template can take them as the
        // state to resume to; no audio event has announced one yet. The fixture's own template
        // listens on the same aggregator and reacts too, but on its own targets.
        var quiet = new FakePauseTargets();
        quiet.ListenerVolume = 0.3f;
        quiet.ListenerPaused = true;
        quiet.Journal.Clear();
        var quietTemplate = new DefaultPauseTemplate();
        quietTemplate.Initialize(aggregator, quiet);

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Rewarded, true));
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Rewarded, false));
        Assert.Equal((0.3f, true), (quiet.ListenerVolume, quiet.ListenerPaused));

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Rewarded, true));
        aggregator.Publish(new AudioMasterEvent(0.6f, false));
        // The pause values stay in force. The request only replaces what the resume will write:
        // 0.6 and false instead of 0.3 and true.
        Assert.Equal((0f, true), (quiet.ListenerVolume, quiet.ListenerPaused));
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Rewarded, false));
        Assert.Equal((0.6f, false), (quiet.ListenerVolume, quiet.ListenerPaused));

        quiet.Journal.Clear();
        aggregator.Publish(new AudioMasterEvent(0.9f, true));
        // While running, the request goes straight to the listener, paused flag first and volume
        // second, the reverse of the order used when pausing.
        Assert.Equal(new[] { "paused True", "volume 0.9" }, quiet.Journal);
    }

    [Theory]
    [InlineData("Countdown", "Begin")]
    [InlineData("Interstitial", "Invoke")]
    [InlineData("Rewarded", "Interrupt")]
    [InlineData("Rewarded", "Success")]
    public void Ads_events_without_a_rule_change_nothing_and_log_nothing(string source, string type)
    {
        // Enum.Parse throws on an unknown name, so a renamed event value fails the row instead of
        // passing as an ignored event.
        aggregator.Publish(new AdsMasterEvent(Enum.Parse<EventSource>(source), Enum.Parse<EventType>(type)));

        Assert.Empty(log.Events);
        Assert.Empty(states.Events);
    }

    [Theory]
    [InlineData("Rewarded", "Begin", true)]
    [InlineData("Rewarded", "Error", false)]
    [InlineData("Interstitial", "Error", false)]
    public void Ads_begin_registers_and_close_or_error_releases(string source, string type, bool pauseValue)
    {
        aggregator.Publish(new AdsMasterEvent(Enum.Parse<EventSource>(source), Enum.Parse<EventType>(type)));

        // The Error rows release a source that was never registered, which still logs a line and
        // leaves the count at 0.
        Assert.Equal("DefaultPauseTemplate: Pause " + pauseValue + " by " + source + ", there are " + (pauseValue ? 1 : 0) + " sources.", Assert.Single(Lines));
    }

    [Fact]
    public void A_purchase_pauses_from_its_begin_to_its_close_and_other_purchase_events_are_ignored()
    {
        aggregator.Publish(PaymentsMasterEvent.invokeProductPurchase);
        aggregator.Publish(PaymentsMasterEvent.productPurchaseBegin);
        aggregator.Publish(PaymentsMasterEvent.productPurchaseSuccess);
        aggregator.Publish(PaymentsMasterEvent.productPurchaseError);
        aggregator.Publish(PaymentsMasterEvent.productPurchaseClose);

        // Five events go in and two lines come out: Success and Error leave the source registered,
        // so only Close ends the pause.
        Assert.Equal(
            new[]
            {
                "DefaultPauseTemplate: Pause True by ProductPurchase, there are 1 sources.",
                "DefaultPauseTemplate: Pause False by ProductPurchase, there are 0 sources.",
            },
            Lines);
    }

    [Fact]
    public void Input_routers_get_their_own_flags_back_and_routers_born_during_the_pause_are_left_alone()
    {
        var enabled = new FakePauseTargets.Router();
        var disabled = new FakePauseTargets.Router { Enabled = false };
        var destroyed = new FakePauseTargets.Router();
        targets.Routers.AddRange(new[] { enabled, disabled, destroyed });

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, true));
        Assert.All(targets.Routers, r => Assert.False(r.Enabled));

        // Takes the router out of the targets during the pause. It was enabled before, but the
        // resume must not touch it any more, so its flag stays false below.
        targets.Routers.Remove(destroyed);
        // Starts disabled, so a resume that simply enabled every router would be caught.
        var newcomer = new FakePauseTargets.Router { Enabled = false };
        targets.Routers.Add(newcomer);
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, false));

        Assert.True(enabled.Enabled);
        Assert.False(disabled.Enabled);
        Assert.False(destroyed.Enabled);
        Assert.False(newcomer.Enabled);

        // The second pause has to take new flags. With those of the first one, the newcomer would
        // be unknown and stay disabled after the resume.
        newcomer.Enabled = true;
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, true));
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, false));
        Assert.True(newcomer.Enabled);
        Assert.False(disabled.Enabled);
    }

    [Fact]
    public void The_announced_sources_are_a_live_view_that_receivers_cannot_change()
    {
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, true));
        // Taken from the first event, before Countdown joins, yet it shows both sources
        // afterwards. A receiver that needs the sources of that moment has to copy them.
        var kept = states.Events[0].pauseSources;
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true));

        // Sorted by enum value, so the check does not depend on the order in which the set yields
        // its sources.
        Assert.Equal(new[] { EventSource.Countdown, EventSource.ApplicationFocus }, kept.Order());
        // A receiver could cast a bare HashSet and edit the pause state, so the view must be of
        // another type, report itself read-only and throw on Clear.
        Assert.IsNotType<HashSet<EventSource>>(kept);
        var asCollection = Assert.IsAssignableFrom<ICollection<EventSource>>(kept);
        Assert.True(asCollection.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => asCollection.Clear());
        Assert.Equal(2, template.PauseSources.Count);
    }
}
