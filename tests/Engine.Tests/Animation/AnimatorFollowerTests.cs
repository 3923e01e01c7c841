/*
 * Checks when an animator calls its followers and what they can read at that moment. Watcher
 * records the animator, state name and normalised time at each call, so its list shows both the
 * number of calls and the result of each step. One test adds, repeats and removes followers around
 * single steps; the other copies an animator that is already followed.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

public sealed class AnimatorFollowerTests
{
    /// <summary>
    /// A power of two is exact in binary, so the expected times can be compared without a
    /// tolerance.
    /// </summary>
    private const float Frame = 1f / 64f;

    private sealed class Watcher : IAnimatorFollower
    {
        public readonly List<(Animator Animator, string? State, float Time)> Seen = new();

        public void AnimatorStepped(Animator animator) => Seen.Add((animator, animator.CurrentState?.Name, animator.NormalizedTime));
    }

    [Fact]
    public void FollowersSeeEachStepsResultAlsoWhileTimeStandsStillAndOnlyWhileTheyFollow()
    {
        var controller = new AnimatorController().AddTrigger("Go");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        idle.AddTransition(controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true))).When("Go");
        var host = new HeadlessHost(rethrow: true);
        var animator = host.Runtime.CreateObject("character").AddComponent<Animator>();
        animator.Controller = controller;
        var first = new Watcher();
        var second = new Watcher();
        animator.AddFollower(first);
        // Adding the same follower again has no effect: the list below holds one entry per step,
        // not two.
        animator.AddFollower(first);
        animator.AddFollower(second);

        host.Step(Frame);
        animator.SetTrigger("Go");
        host.Step(Frame);
        // At time scale 0 the animator's time stands still, but its followers are still called.
        host.Clock.TimeScale = 0f;
        host.Step(Frame);
        animator.RemoveFollower(first);
        host.Step(Frame);

        // Three entries for four steps, as the first watcher was removed before the last. The idle
        // clip lasts one second, so a frame's normalised time equals its length, and the walk
        // starts at 0 on the step that takes the trigger.
        Assert.Equal(new (string?, float)[] { ("Idle", Frame), ("Walk", 0f), ("Walk", 0f) }, first.Seen.Select(s => (s.State, s.Time)));
        Assert.Equal(4, second.Seen.Count);
        Assert.All(second.Seen, s => Assert.Same(animator, s.Animator));
    }

    [Fact]
    public void ACopyOfAnAnimatorStartsWithoutItsSourcesFollowers()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var host = new HeadlessHost(rethrow: true);
        var source = host.Runtime.CreateObject("character").AddComponent<Animator>();
        source.Controller = controller;
        var watcher = new Watcher();
        source.AddFollower(watcher);
        // The copy is made after the watcher was added, so a copied follower list would show up as
        // six calls instead of three.
        var copy = host.Runtime.Instantiate(source.Object).GetComponent<Animator>()!;

        host.StepFrames(3, Frame);

        Assert.Equal(3, watcher.Seen.Count);
        // Three calls could also come from the copy, so the sender of each is checked.
        Assert.All(watcher.Seen, s => Assert.Same(source, s.Animator));
        Assert.NotSame(source, copy);
    }
}
