/*
 * Checks the audio and time modules against a headless engine, in xUnit's fresh instance per test.
 * Two recorders subscribe to the rig's aggregator before a test builds its module, so they collect
 * the events its writes publish, while the rig collects the log lines. The modules take their
 * starting values from the engine but leave it untouched on a write; the default pause template
 * listens for their events and applies the values. Tests that look at the engine therefore start
 * the template first, and those that look only at events and lines do without it.
 */
using System.Globalization;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.EngineModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class AudioAndTimeTests
{
    private readonly LoggedRig rig = new();
    private readonly Recorder<AudioMasterEvent> audioEvents = new();
    private readonly Recorder<TimeMasterEvent> timeEvents = new();

    public AudioAndTimeTests()
    {
        rig.Aggregator.Subscribe(audioEvents);
        rig.Aggregator.Subscribe(timeEvents);
    }

    private AudioListener Listener => rig.Runtime.Audio.Listener;

    /// <summary>
    /// Joins the aggregator's events to the engine's clock and listener. Call it after setting the
    /// engine's starting state, since a resume restores values that no event has announced from
    /// that state.
    /// </summary>
    private void StartPauseTemplate() => new DefaultPauseTemplate().Initialize(rig.Aggregator, new EnginePauseTargets(rig.Runtime));

    /// <summary>
    /// Publishes a pause or resume under one source, so a true and a later false form a matching
    /// pair.
    /// </summary>
    private void Pause(bool value) => rig.Aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, value));

    [Fact]
    public void Audio_starts_from_the_listener_and_each_write_logs_and_announces_both_values()
    {
        Listener.Volume = 0.8f;
        Listener.Paused = true;
        var audio = new EngineAudio(rig.Aggregator, rig.Runtime);
        Assert.Equal((0.8f, true), (audio.Volume, audio.Pause));

        audio.Volume = 0.5f;
        audio.Pause = false;
        // The repeated write is deliberate: an equal value still logs a line and publishes an
        // event, so both expectations below hold three entries.
        audio.Pause = false;

        Assert.Equal(
            new[] { "EngineAudio: Audio volume set to 0.5.", "EngineAudio: Audio pause set to False.", "EngineAudio: Audio pause set to False." },
            rig.Texts());
        // Each event carries the full pair, not only the changed half. The first is (0.5, true)
        // because the pause flag still holds the value read from the listener at construction.
        Assert.Equal(new[] { (0.5f, true), (0.5f, false), (0.5f, false) }, audioEvents.Events.Select(e => (e.volume, e.pause)));

        // The module never writes the listener itself.
        Assert.Equal((0.8f, true), (Listener.Volume, Listener.Paused));
    }

    [Fact]
    public void Numbers_in_the_lines_are_written_the_same_under_every_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a line formatted with the current culture
        // would read "0,5" and fail the comparison.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var audio = new EngineAudio(rig.Aggregator, rig.Runtime);
            ITime time = new TimeFacade(new EngineTimeScale(rig.Aggregator, rig.Runtime), new EngineDateTime(rig.Runtime));

            time.Scale = 0.5f;
            audio.Volume = 1f;
            audio.Volume = 0.25f;
            // A value this small switches to exponent form, which has a decimal point of its own
            // to get wrong.
            time.Scale = 1.5e-7f;

            Assert.Equal(
                new[]
                {
                    "EngineTimeScale: Time scale set to 0.5.",
                    "EngineAudio: Audio volume set to 1.",
                    "EngineAudio: Audio volume set to 0.25.",
                    "EngineTimeScale: Time scale set to 1.5E-07.",
                },
                rig.Texts());
        }
        finally
        {
            // The culture belongs to the thread, so it must be put back even after a failed
            // assertion or later tests on that thread would inherit it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_listener_follows_through_the_pause_template_buffers()
    {
        var audio = new EngineAudio(rig.Aggregator, rig.Runtime);
        StartPauseTemplate();

        audio.Volume = 0.3f;
        Assert.Equal((0.3f, false), (Listener.Volume, Listener.Paused));

        Pause(true);
        // Written during the pause: the module stores and announces 0.6, but the listener stays at
        // volume 0 until the resume.
        audio.Volume = 0.6f;
        audio.Pause = true;
        Assert.Equal((0f, true), (Listener.Volume, Listener.Paused));
        Assert.Equal((0.6f, true), (audio.Volume, audio.Pause));

        Pause(false);
        // The resume hands back the latest announced pair, so the listener stays paused:
        // audio.Pause was itself set to true during the pause.
        Assert.Equal((0.6f, true), (Listener.Volume, Listener.Paused));
    }

    [Fact]
    public void A_scale_set_while_running_stops_time_at_once_and_one_set_while_paused_waits_for_the_resume()
    {
        rig.Runtime.Clock.TimeScale = 0.75f;
        var scale = new EngineTimeScale(rig.Aggregator, rig.Runtime);
        Assert.Equal(0.75f, scale.Scale);
        StartPauseTemplate();

        scale.Scale = 0f;
        // The scaled delta is worked out by a step, so the new scale shows there only after one
        // has run.
        rig.Host.Step();
        Assert.Equal(0f, rig.Host.Clock.ScaledDelta);

        // Running speed is restored first, so the zero read below comes from the pause and not
        // from the earlier write of 0.
        scale.Scale = 1f;
        Pause(true);
        scale.Scale = 0.5f;
        rig.Host.Step();
        Assert.Equal((0f, 0.5f), (rig.Runtime.Clock.TimeScale, scale.Scale));

        Pause(false);
        Assert.Equal(0.5f, rig.Runtime.Clock.TimeScale);
        // Only the three writes to the module publish a time event. The pause and the resume
        // change the clock without one.
        Assert.Equal(new[] { 0f, 1f, 0.5f }, timeEvents.Events.Select(e => e.scale));
    }

    [Fact]
    public void The_facade_writes_through_the_time_scale_module_and_reads_the_date_module()
    {
        var moment = new DateTime(2026, 12, 31, 23, 59, 58, DateTimeKind.Local);
        rig.Runtime.App.LocalNow = () => moment;
        var scale = new EngineTimeScale(rig.Aggregator, rig.Runtime);
        ITime time = new TimeFacade(scale, new EngineDateTime(rig.Runtime));

        time.Scale = 2f;
        time.Scale = 2f;

        Assert.Equal((2f, 2f), (time.Scale, scale.Scale));
        Assert.Equal(new[] { "EngineTimeScale: Time scale set to 2.", "EngineTimeScale: Time scale set to 2." }, rig.Texts());
        Assert.Equal(2, timeEvents.Events.Count);
        Assert.Equal(moment, time.CurrentDate);
        Assert.Equal(HolidayType.None, time.CurrentHoliday);
    }

    [Theory]
    [InlineData(2027, 1, 1)]
    [InlineData(2026, 10, 31)]
    [InlineData(2027, 3, 28)]
    [InlineData(2026, 7, 14)]
    public void No_date_is_a_holiday_and_the_date_is_read_on_every_call(int year, int month, int day)
    {
        var moment = new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Local);
        var dates = new EngineDateTime(rig.Runtime);
        // The clock source is replaced after the date module is built, so a module that kept the
        // time from its constructor would fail here.
        rig.Runtime.App.LocalNow = () => moment;

        Assert.Equal(moment, dates.CurrentDate);
        Assert.Equal(HolidayType.None, dates.CurrentHoliday);
    }
}
