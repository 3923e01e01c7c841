/*
 * Checks that an animator which skips needless transition tests still changes state on the right
 * step. Most tests build an animator, step it until its state has been quiet for a while, change
 * something, and then name the exact step on which the new state must appear. The last two read
 * the states' exit time lists directly and check when these are made and when they are reused
 * without allocating.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

/// <summary>
/// An animator tests a state's transitions again only once something they read has changed; whatever
/// changes, the transition must still be taken on the step it would have been taken every frame.
/// </summary>
public sealed class AnimatorRecheckTests
{
    private const float Frame = 1f / 64f;

    [Theory]
    [InlineData("bool set")]
    [InlineData("parameter added")]
    [InlineData("transition added")]
    [InlineData("played into")]
    public void AQuietStateWakesOnTheFirstStepAfterAChange(string change)
    {
        var controller = new AnimatorController().AddBool("Go");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var walk = controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        var lobby = controller.AddState("Lobby", new AnimationClip("lobby", 1f, loop: true));
        idle.AddTransition(walk).When("Go");
        // No parameter has this name yet, so the condition does not hold until one of the cases
        // below adds it.
        idle.AddTransition(walk).When("Late");
        // Has no condition and no exit time, so the step after Lobby is played already leaves it
        // for Walk.
        lobby.AddTransition(walk);
        var (host, animator) = Build(controller);
        // Twenty steps without a change let the state go quiet; without them the test would not
        // reach the skipped checks.
        host.StepFrames(20, Frame);
        Assert.Equal("Idle", animator.CurrentState!.Name);

        switch (change)
        {
            case "bool set":
                animator.SetBool("Go", true);
                break;
            case "parameter added":
                // Nothing is written: the condition that named an unknown parameter now reads its default.
                controller.AddBool("Late", true);
                break;
            case "transition added":
                // Go is still false, so the new transition can be taken at once, although no
                // parameter changed.
                idle.AddTransition(walk).When("Go", ConditionMode.IsFalse);
                break;
            case "played into":
                animator.Play("Lobby");
                break;
        }

        host.Step(Frame);
        Assert.Equal("Walk", animator.CurrentState!.Name);
    }

    [Fact]
    public void ABoolSetAndClearedBetweenStepsLeavesTheStateAsItWas()
    {
        var controller = new AnimatorController().AddBool("Go");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        idle.AddTransition(controller.AddState("Walk")).When("Go");
        var (host, animator) = Build(controller);
        host.StepFrames(4, Frame);
        animator.SetBool("Go", true);
        // Only the values found at the step count: the write in between may wake the state, but
        // must not move it.
        animator.SetBool("Go", false);
        host.StepFrames(4, Frame);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }

    [Fact]
    public void AnExitTimeTransitionOfAQuietStateIsTakenAtItsTimeEveryLoop()
    {
        var controller = new AnimatorController().AddBool("Tired");
        var walk = controller.AddState("Walk", new AnimationClip("walk", 0.5f, loop: true));
        var rest = controller.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        walk.AddTransition(rest).When("Tired").AfterExitTime(0.5f);
        var (host, animator) = Build(controller);
        // A loop is 32 frames, its exit time at frames 16, 48, 80...; the condition fails at the first.
        host.StepFrames(40, Frame);
        // Frame 40 is already past this loop's exit time at 16 + 32 = 48 minus a loop, so the
        // condition becoming true must not fire at once; the next chance is frame 48.
        animator.SetBool("Tired", true);
        // 40 + 7 = 47 frames, one short of the exit time.
        host.StepFrames(7, Frame);
        Assert.Equal("Walk", animator.CurrentState!.Name);
        host.Step(Frame);
        Assert.Equal("Rest", animator.CurrentState!.Name);
    }

    [Fact]
    public void AnExitTimeTransitionAddedToAQuietStateIsTakenAtItsTime()
    {
        var controller = new AnimatorController();
        var walk = controller.AddState("Walk", new AnimationClip("walk", 0.5f, loop: true));
        var rest = controller.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        var (host, animator) = Build(controller);
        host.StepFrames(20, Frame);
        // Added at frame 20, after the exit time at frame 16 has passed, so the transition has to
        // wait for the next loop's, at 16 + 32 = 48.
        walk.AddTransition(rest).AfterExitTime(0.5f);
        // 20 + 27 = 47 frames, so the state must still be Walk.
        host.StepFrames(27, Frame);
        Assert.Equal("Walk", animator.CurrentState!.Name);
        host.Step(Frame);
        Assert.Equal("Rest", animator.CurrentState!.Name);
    }

    /// <summary>
    /// Returns the host with the animator, since the tests need the host to step it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Build(AnimatorController controller)
    {
        var host = new HeadlessHost(rethrow: false);
        var animator = host.Runtime.CreateObject("character").AddComponent<Animator>();
        animator.Controller = controller;
        return (host, animator);
    }

    [Fact]
    public void AStateFirstReachedMidRunGathersItsExitTimeListWithoutAllocatingWhenItHasNone()
    {
        var controller = new AnimatorController().AddBool("Stop");
        var grab = controller.AddState("Grab", new AnimationClip("grab", 0.5f));
        var hold = controller.AddState("Hold", new AnimationClip("hold", 1f, loop: true));
        var release = controller.AddState("Release", new AnimationClip("release", 0.3f));
        grab.AddTransition(hold).AfterExitTime(1f);
        // A transition with a condition but no exit time stays out of the exit time list, so the
        // list for Hold is empty.
        hold.AddTransition(release).When("Stop", ConditionMode.IsFalse);
        // Read before counting starts, because making the list may allocate; the instance is kept
        // to show later that it is reused.
        var kept = grab.ExitTimeTransitions;

        // Another state's change moves the controller's shape stamp; neither list is made again.
        release.AddTransition(grab).AfterExitTime(1f);
        long before = ThreadAllocations.Start();
        var none = hold.ExitTimeTransitions;
        var again = grab.ExitTimeTransitions;
        long allocated = ThreadAllocations.Since(before);

        Assert.Empty(none);
        Assert.Same(kept, again);
        Assert.Equal(0, allocated);
        // The state that did change gets a new list with its added transition. It is read after
        // counting ends, since making it may allocate.
        Assert.Single(release.ExitTimeTransitions);
    }

    [Fact]
    public void AStateFirstReachedLateFindsItsExitTimeListMadeWhenTheFirstStateAsked()
    {
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var strike = controller.AddState("Strike", new AnimationClip("strike", 0.4f));
        var recover = controller.AddState("Recover", new AnimationClip("recover", 0.3f));
        strike.AddTransition(recover).AfterExitTime(1f);
        recover.AddTransition(idle).AfterExitTime(0.9f);
        // This read matters beyond its check: asking one state makes the lists of the controller's
        // other states too.
        Assert.Empty(idle.ExitTimeTransitions);

        // A knight's strike first played long into a run: its list was made with the idle state's.
        long before = ThreadAllocations.Start();
        // The lists are only fetched while counting; their contents are checked afterwards, so
        // that the assertions' own allocations are not included.
        var strikeList = strike.ExitTimeTransitions;
        var recoverList = recover.ExitTimeTransitions;
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        Assert.Same(recover, Assert.Single(strikeList).Destination);
        Assert.Same(idle, Assert.Single(recoverList).Destination);
    }
}
