/*
 * Drives the simulated window's focus and minimise state and checks that the game pauses and
 * resumes. A host step carries a change through the dispatcher to the pause events module, which
 * publishes a request; the template counts the sources and sets time scale, volume and listener
 * pause. A recorder on the same aggregator sees the requests themselves, apart from their effect.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>From the window's focus and minimise to the pause template's line in the engine log.</summary>
public class ApplicationPauseTests
{
    private readonly LoggedRig rig = new();
    private readonly EventDispatcher dispatcher;
    private readonly Recorder<PauseSharedEvent> requests = new();

    public ApplicationPauseTests()
    {
        dispatcher = new EventDispatcher(rig.Runtime);
        new DefaultPauseTemplate().Initialize(rig.Aggregator, new EnginePauseTargets(rig.Runtime));
        rig.Aggregator.Subscribe(requests);
        // Steps once with the window in its starting state, so a test's change of focus comes
        // after a first frame.
        rig.Host.Step();
    }

    private AudioListener Listener => rig.Runtime.Audio.Listener;

    /// <summary>
    /// Reads the three values that a pause changes together: running is (1, 1, false) and paused is
    /// (0, 0, true).
    /// </summary>
    private (float Scale, float Volume, bool Paused) EngineState => (rig.Runtime.Clock.TimeScale, Listener.Volume, Listener.Paused);

    [Fact]
    public void Focus_loss_pauses_through_the_template_and_focus_back_restores_with_the_released_line()
    {
        using var pauseEvents = new EnginePauseEvents(rig.Aggregator, dispatcher);

        rig.Host.Focus = false;
        rig.Host.Step();

        Assert.Equal((0f, 0f, true), EngineState);
        Assert.Equal(new[] { (LogLevel.Info, "DefaultPauseTemplate: Pause True by ApplicationFocus, there are 1 sources.") }, rig.Lines);

        rig.Host.Focus = true;
        rig.Host.Step();

        Assert.Equal((1f, 1f, false), EngineState);
        Assert.Equal("DefaultPauseTemplate: Pause False by ApplicationFocus, there are 0 sources.", rig.Lines[^1].Message);
        // Exactly one request per change: a repeat for an unchanged state would lengthen this
        // list.
        Assert.Equal(
            new[] { (EventSource.ApplicationFocus, true), (EventSource.ApplicationFocus, false) },
            requests.Events.Select(e => (e.eventSource, e.pauseValue)));
    }

    /// <summary>
    /// Counts the sources through an overlap: minimise makes 1, focus loss makes 2, restoring the
    /// window leaves 1. The game must stay paused until focus returns and the count reaches 0.
    /// </summary>
    [Fact]
    public void A_system_pause_is_its_own_source_and_resuming_needs_both_released()
    {
        using var pauseEvents = new EnginePauseEvents(rig.Aggregator, dispatcher);

        rig.Host.Minimized = true;
        rig.Host.Step();
        Assert.Equal("DefaultPauseTemplate: Pause True by ApplicationPause, there are 1 sources.", rig.Lines[^1].Message);

        rig.Host.Focus = false;
        rig.Host.Step();
        rig.Host.Minimized = false;
        rig.Host.Step();

        Assert.Equal("DefaultPauseTemplate: Pause False by ApplicationPause, there are 1 sources.", rig.Lines[^1].Message);
        Assert.Equal((0f, 0f, true), EngineState);

        rig.Host.Focus = true;
        rig.Host.Step();

        Assert.Equal((1f, 1f, false), EngineState);
        Assert.Equal("DefaultPauseTemplate: Pause False by ApplicationFocus, there are 0 sources.", rig.Lines[^1].Message);
    }

    [Fact]
    public void With_the_decoy_the_application_never_pauses_the_sdk()
    {
        IPauseEvents pauseEvents = new DecoyPauseEvents();

        rig.Host.Focus = false;
        rig.Host.Minimized = true;
        rig.Host.Step();
        // Calls the decoy directly as well, since it was never given a dispatcher and the host
        // steps alone could not reach it.
        pauseEvents.OnFocusChanged(false);
        pauseEvents.OnPauseChanged(true);

        Assert.Empty(requests.Events);
        Assert.Empty(rig.Lines);
        Assert.Equal((1f, 1f, false), EngineState);
    }

    /// <summary>
    /// The template is still listening here, so an empty request list shows that the handlers are
    /// gone, not that a pause was ignored. Dispose runs twice to show that repeating it does no
    /// harm.
    /// </summary>
    [Fact]
    public void A_disposed_module_takes_both_handlers_off_the_dispatcher()
    {
        var pauseEvents = new EnginePauseEvents(rig.Aggregator, dispatcher);
        pauseEvents.Dispose();
        pauseEvents.Dispose();

        rig.Host.Focus = false;
        rig.Host.Minimized = true;
        rig.Host.Step();

        Assert.Empty(requests.Events);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
    }
}
