/*
 * Runs 200 animated objects and checks that, once warmed up, their frames allocate nothing on the
 * test's thread. The objects share one controller, which blends walk and run by speed and leaves
 * for an attack on a trigger. Feet drives both parameters on each object and receives the clips'
 * events, while Entered counts entries into the Move state. The measured frames therefore cover
 * blending, transitions, events, a curve and a state behaviour.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

public sealed class AnimatorAllocationTests
{
    private sealed class Feet : Component
    {
        public int Steps;

        protected internal override void OnFrame()
        {
            var animator = GetComponent<Animator>()!;
            // Sweeps the speed from 0 to just under 2 over 128 frames, crossing the whole blend
            // range from 0 to 1 and going past it.
            animator.SetFloat(SpeedId, (Time.FrameCount % 128) / 64f);
            if (Time.FrameCount % 40 == 0)
            {
                animator.SetTrigger(AttackId);
            }
        }

        /// <summary>
        /// Clip events find these methods by name, so the names must match the strings given to
        /// AddEvent. One takes the event's info and the other takes nothing, which covers both
        /// forms.
        /// </summary>
        [Callable]
        private void OnFootstep(AnimationEventInfo info) => Steps += info.Weight > 0.1f ? 1 : 0;

        [Callable]
        private void RegisterAttack() => Steps++;

        private static readonly int SpeedId = Animator.ParameterId("Speed");
        private static readonly int AttackId = Animator.ParameterId("Attack");
    }

    private sealed class Entered : StateBehaviour
    {
        public int Count;

        public override void OnStateEntered(Animator animator, AnimatorStateView state, int layer) => Count++;
    }

    [Fact]
    public void SteadyAnimatorFramesAllocateNothing()
    {
        var entered = new Entered();
        var controller = new AnimatorController().AddFloat("Speed").AddTrigger("Attack");
        var walk = new AnimationClip("walk", 0.5f, loop: true).AddEvent(0.25f, "OnFootstep").AddEvent(0.75f, "OnFootstep");
        var run = new AnimationClip("run", 0.3f, loop: true).AddEvent(0.5f, "OnFootstep");
        var move = controller.AddState("Move", new BlendTree1D("Speed").Add(walk, 0f).Add(run, 1f)).AddBehaviour(entered);
        var attack = controller.AddState("Attack", new AnimationClip("attack", 0.25f).AddEvent(0.5f, "RegisterAttack")
            .AddCurve("", CurveProperty.ImageAlpha, FloatCurve.Linear(0f, 1f, 0.25f, 0f)));
        move.AddTransition(attack).When("Attack").Blend(0.05f);
        attack.AddTransition(move).AfterExitTime(1f).Blend(0.05f);
        var host = new HeadlessHost(rethrow: true);
        for (int i = 0; i < 200; i++)
        {
            var obj = host.Runtime.CreateObject("enemy");
            // Gives the attack clip's image alpha curve something to write to.
            obj.AddComponent<UiImage>();
            obj.AddComponent<Animator>().Controller = controller;
            obj.AddComponent<Feet>();
        }

        // The first 300 frames let one-time allocations happen, including those of the first
        // attacks, before counting starts.
        host.StepFrames(300);
        long before = ThreadAllocations.Start();
        host.StepFrames(300);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        // Proves that the animators really kept changing state: more than five entries per object
        // on average, all counted by the one shared behaviour.
        Assert.True(entered.Count > 200 * 5);
    }
}
