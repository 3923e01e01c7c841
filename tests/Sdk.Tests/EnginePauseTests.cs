/*
 * Runs the pause template against a real headless engine through EnginePauseTargets, with no audio
 * or time module in between. Tests set the engine up, start the template, publish pause and resume
 * events, and read the clock, the listener and the input routers directly.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace Sdk.Tests;

/// <summary>The default pause template acting on a running engine.</summary>
public class EnginePauseTests
{
    private readonly HeadlessHost host = new(rethrow: true);
    private readonly EventAggregator aggregator = new();

    private void StartTemplate() => new DefaultPauseTemplate().Initialize(aggregator, new EnginePauseTargets(host.Runtime));

    private AudioListener Listener => host.Runtime.Audio.Listener;

    [Fact]
    public void A_pause_stops_time_and_the_listener_and_the_resume_brings_back_what_was_announced()
    {
        Listener.Volume = 0.8f;
        StartTemplate();

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, true));
        // ScaledDelta is computed by a step, so one has to run under the zero scale before it can
        // be checked.
        host.Step();
        Assert.Equal((0f, 0f, true), (host.Runtime.Clock.TimeScale, Listener.Volume, Listener.Paused));
        Assert.Equal(0f, host.Clock.ScaledDelta);

        // Announced during the pause, so it is held and applied on resume. No audio event is sent,
        // so the volume returns to the 0.8 found when the template started.
        aggregator.Publish(new TimeMasterEvent(0.5f));
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, false));

        Assert.Equal((0.5f, 0.8f, false), (host.Runtime.Clock.TimeScale, Listener.Volume, Listener.Paused));
    }

    [Fact]
    public void Input_routers_of_active_and_inactive_objects_are_switched_off_and_get_their_own_flags_back()
    {
        var active = host.Runtime.CreateObject("Scene UI").AddComponent<InputRouter>();
        var hiddenObject = host.Runtime.CreateObject("Hidden UI");
        var hidden = hiddenObject.AddComponent<InputRouter>();
        hiddenObject.SetActive(false);
        var disabled = host.Runtime.CreateObject("Disabled UI").AddComponent<InputRouter>();
        // Already off before the pause, so a resume that simply switched all routers on would fail
        // the last assertion.
        disabled.Enabled = false;
        host.Step();
        StartTemplate();

        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true));
        // The combined test is false only when all three are off, including the router on the
        // inactive object.
        Assert.False(active.Enabled || hidden.Enabled || disabled.Enabled);
        host.Step();
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, false));

        Assert.True(active.Enabled);
        Assert.True(hidden.Enabled);
        Assert.False(disabled.Enabled);
    }
}
