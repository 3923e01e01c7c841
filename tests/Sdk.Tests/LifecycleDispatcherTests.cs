/*
 * Drives EventDispatcher through a headless host, frame by frame, and checks when the handlers and
 * routines given to it run. Tests register handlers that append words to a shared list, step the
 * host, then compare the list, so the order of the words is the order of the calls. Delays are
 * measured against the host's clock, which moves only when a test steps it.
 */
using System.Collections;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace Sdk.Tests;

public class LifecycleDispatcherTests
{
    /// <summary>
    /// One sixty-fourth of a second is exact in binary floating point, so sums of such steps carry
    /// no rounding error and can meet a whole second precisely.
    /// </summary>
    private const float Frame = 1f / 64f;

    private readonly HeadlessHost host = new(rethrow: true);
    private readonly EventDispatcher dispatcher;
    private readonly List<string> calls = new();

    public LifecycleDispatcherTests() => dispatcher = new EventDispatcher(host.Runtime);

    [Fact]
    public void The_proxy_lives_on_its_own_object_that_survives_scene_loads()
    {
        host.Runtime.Scenes.Register("MainMenu", _ => { });
        // Added before the scene load, so the late tick recorded afterwards shows that the handler
        // and its proxy object both outlived the load.
        dispatcher.AddLateTick(() => calls.Add("late"));
        host.Runtime.Scenes.LoadNow("MainMenu");
        host.Step();

        var proxyObject = host.Runtime.Objects.FindByName("LifecycleProxy");
        Assert.NotNull(proxyObject);
        Assert.True(proxyObject.KeptAcrossLoads);
        Assert.NotNull(proxyObject.GetComponent<LifecycleProxy>());
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void Started_runs_once_and_late_ticks_once_per_frame()
    {
        dispatcher.AddStarted(() => calls.Add("started"));
        dispatcher.AddLateTick(() => calls.Add("late"));

        host.StepFrames(3);

        Assert.Equal(new[] { "started", "late", "late", "late" }, calls);
    }

    [Fact]
    public void Gui_passes_follow_the_late_tick_of_their_frame()
    {
        dispatcher.AddLateTick(() => calls.Add("late"));
        dispatcher.AddGuiPass(() => calls.Add("gui"));

        host.StepFrames(2);

        Assert.Equal("late", calls[0]);
        Assert.Equal(2, calls.FindAll(c => c == "late").Count);
        Assert.Contains("gui", calls);
        // Only the order and the presence of GUI passes are checked, not their number, so a frame
        // may hold more than one pass.
        Assert.True(calls.LastIndexOf("gui") > calls.LastIndexOf("late"));
    }

    [Fact]
    public void Focus_and_system_pause_handlers_hear_each_change_with_its_value()
    {
        dispatcher.AddFocusChanged(f => calls.Add("focus " + f));
        dispatcher.AddPauseChanged(p => calls.Add("pause " + p));

        host.Focus = false;
        host.Step();
        host.Minimized = true;
        host.Step();
        // Both states change before a single step. The expected list has focus before pause
        // although they are assigned here the other way round, so the order comes from the host.
        host.Minimized = false;
        host.Focus = true;
        host.Step();

        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, calls);
    }

    [Fact]
    public void A_handler_added_twice_and_removed_once_still_runs_once()
    {
        // Kept in a variable because removal needs an equal delegate; a lambda written again at
        // the removal would not match.
        Action<bool> handler = f => calls.Add("focus " + f);
        dispatcher.AddFocusChanged(handler);
        dispatcher.AddFocusChanged(handler);
        dispatcher.RemoveFocusChanged(handler);
        // Removing a handler that was never added must neither throw nor take away the
        // registration that is left.
        dispatcher.RemoveFocusChanged(f => calls.Add("never added"));

        host.Focus = false;
        host.Step();

        Assert.Equal(new[] { "focus False" }, calls);
    }

    [Fact]
    public void Removed_handlers_stop_running()
    {
        Action late = () => calls.Add("late");
        Action gui = () => calls.Add("gui");
        Action started = () => calls.Add("started");
        dispatcher.AddLateTick(late);
        dispatcher.AddGuiPass(gui);
        dispatcher.AddStarted(started);
        dispatcher.RemoveLateTick(late);
        dispatcher.RemoveGuiPass(gui);
        dispatcher.RemoveStarted(started);

        host.StepFrames(2);

        Assert.Empty(calls);
    }

    [Fact]
    public void A_delayed_action_runs_once_after_real_seconds_even_at_time_scale_zero()
    {
        // Scaled time stands still at zero, so the action can only come due if the delay counts
        // real time.
        host.Runtime.Clock.TimeScale = 0f;
        dispatcher.StartWithDelay(() => calls.Add("done at " + host.Clock.RealTime.ToString(System.Globalization.CultureInfo.InvariantCulture)), 2f);

        // Stops at 1.984375 seconds, one frame short of the delay, to show that the action does
        // not run early. The recorded time then proves it ran on reaching 2 and not at the end of
        // the following second.
        host.StepFor(2f - Frame);
        Assert.Empty(calls);
        host.StepFor(1f);

        Assert.Equal(new[] { "done at 2" }, calls);
    }

    [Fact]
    public void Stopping_a_delayed_action_before_its_time_means_it_never_runs()
    {
        var handle = dispatcher.StartWithDelay(() => calls.Add("ran"), 2f);
        host.StepFor(1f);
        dispatcher.StopRoutine(handle);
        // Takes the total to 3 seconds, past the moment at which the action would have been due.
        host.StepFor(2f);

        Assert.Empty(calls);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_routine_runs_its_first_step_inside_the_start_call()
    {
        var handle = dispatcher.StartRoutine(Steps());
        // Checked before any host step, so the first part can only have run inside StartRoutine.
        Assert.Equal(new[] { "first" }, calls);

        host.Step();

        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.False(handle.IsRunning);
    }

    private IEnumerator Steps()
    {
        calls.Add("first");
        // Hands control back until the next frame, which splits the two entries between the start
        // call and the host step.
        yield return null;
        calls.Add("second");
    }
}
