/*
 * Checks the animator by running small controllers in a headless host, frame by frame, and then
 * reading states, parameters, logged events and warnings. Most tests build a controller, hand it
 * to Build for a host with one animated object, step a counted number of frames and assert on the
 * exact frame where something happens. The nested components answer clip events by method name and
 * record what reached them, while EntryCounter hangs on a state instead of an object. Expected
 * values are worked out from 64 frames to the second, so changing a clip length, event time or
 * frame count means working the others out again.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// A power of two, so whole numbers of frames add up exactly in a float: 32 frames are exactly
    /// 0.5 s. The tests that expect a switch in one particular frame depend on this.
    /// </summary>
    private const float Frame = 1f / 64f;

    private sealed class EventLog : Component
    {
        public List<(string Name, float Weight, long Frame)> Calls = new();

        [Callable]
        private void Step(AnimationEventInfo info) => Calls.Add(("Step", info.Weight, Time.FrameCount));

        /// <summary>
        /// Takes no event info, so the 1 is a constant and not a measured weight. Only the number
        /// and frames of Hit entries mean anything.
        /// </summary>
        [Callable]
        private void Hit() => Calls.Add(("Hit", 1f, Time.FrameCount));
    }

    private sealed class DisabledListener : Component
    {
        public int Calls;

        [Callable]
        private void Hit() => Calls++;
    }

    /// <summary>
    /// One instance sits on a state of the controller, not on an object, so each entry also notes
    /// which animator it was told about.
    /// </summary>
    private sealed class EntryCounter : StateBehaviour
    {
        public readonly List<(Animator Animator, string State, int Layer)> Entries = new();

        public override void OnStateEntered(Animator animator, AnimatorStateView state, int layer) =>
            Entries.Add((animator, state.Name, layer));
    }

    /// <summary>
    /// Disables the animator from inside its own event call, that is, while the animators are still
    /// being stepped.
    /// </summary>
    private sealed class SwitchOff : Component
    {
        [Callable]
        private void Hit() => GetComponent<Animator>()!.Enabled = false;
    }

    [Fact]
    public void AnAnimatorSwitchedOffByItsEventDoesNotMakeTheNextOneMissAFrame()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true).AddEvent(0.25f, "Hit"));
        var (host, first) = Build(controller, typeof(SwitchOff));
        var second = host.Runtime.CreateObject("other").AddComponent<Animator>();
        second.Controller = controller;
        // The event at 0.25 s comes in frame 16, so the first animator drops out in the middle of
        // a run of 32. The second must still count every frame: 32/64 = 0.5, where one missed
        // frame would leave 31/64, about 0.484.
        host.StepFrames(32, Frame);
        Assert.False(first.Enabled);
        Assert.Equal(32 * Frame, second.NormalizedTime, 5);
    }

    /// <summary>
    /// The animator is added before the extra components, which follow in the order given. The
    /// object's name matters, because some tests find it again as "character". With rethrow on, an
    /// exception thrown in a step reaches the test.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Build(AnimatorController controller, params Type[] extra)
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("character");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        foreach (var type in extra)
        {
            obj.AddComponent(type);
        }

        return (host, animator);
    }

    [Fact]
    public void AParameterAddedAfterTheControllerWasSetIsUsableWithItsDefault()
    {
        var controller = new AnimatorController().AddFloat("Speed");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var (host, animator) = Build(controller);
        // This step lets the animator run with the controller's first set of parameters, so the
        // one added next is really new to it.
        host.Step(Frame);
        controller.AddFloat("MotionSpeed", 1f);
        // Read before any further step: the default must be there at once. The step after SetFloat
        // then shows that taking up the new parameter does not put 0.5 back to 1.
        Assert.Equal(1f, animator.GetFloat("MotionSpeed"));
        animator.SetFloat("MotionSpeed", 0.5f);
        host.Step(Frame);
        Assert.Equal(0.5f, animator.GetFloat("MotionSpeed"));
    }

    [Fact]
    public void ATriggerSetWhileTimeStandsStillFiresWhenTimeRunsAgain()
    {
        var controller = new AnimatorController().AddTrigger("Attack");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var attack = controller.AddState("Attack", new AnimationClip("attack", 0.5f));
        idle.AddTransition(attack).When("Attack");
        var (host, animator) = Build(controller);
        host.Step(Frame);

        // With the scale at 0 frames still pass but no time does. The trigger must neither fire
        // nor be used up in those ten frames, which is why both the state and the trigger are
        // checked.
        host.Clock.TimeScale = 0f;
        host.Step(Frame);
        animator.SetTrigger("Attack");
        host.StepFrames(10);
        Assert.Equal("Idle", animator.CurrentState!.Name);
        Assert.True(animator.GetBool("Attack"));

        host.Clock.TimeScale = 1f;
        // The transition has no blend, so Attack is the current state as soon as it is taken, and
        // taking it clears the trigger.
        host.StepFrames(2);
        Assert.Equal("Attack", animator.CurrentState!.Name);
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void AnEventOfALoopingClipFiresOncePerLoopWithItsWeight()
    {
        var controller = new AnimatorController();
        controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true).AddEvent(0.4f, "Step"));
        var (host, _) = Build(controller, typeof(EventLog));
        var log = host.Runtime.Objects.FindByName("character")!.GetComponent<EventLog>()!;

        // 3 s are 192 frames, or three loops of 64. Each later event comes 64 frames after the one
        // before: 26, 90, 154.
        host.StepFor(3f, Frame);

        Assert.Equal(3, log.Calls.Count);
        Assert.All(log.Calls, c => Assert.Equal(1f, c.Weight));
        // 0.4 s is 25.6 frames of 1/64 s, so each loop's event comes in its 26th frame.
        Assert.Equal(new long[] { 26, 90, 154 }, log.Calls.Select(c => c.Frame).ToArray());
    }

    [Fact]
    public void EventsReachDisabledComponentsAndAnUnansweredEventWarnsOnce()
    {
        var controller = new AnimatorController();
        // Event times are fractions of the clip, not seconds: 0.5 of a 0.25 s clip is 0.125 s.
        // Read as seconds, the events would lie past the clip's end.
        controller.AddState("Swing", new AnimationClip("swing", 0.25f, loop: true).AddEvent(0.5f, "Hit").AddEvent(0.5f, "Nobody"));
        var (host, animator) = Build(controller, typeof(DisabledListener));
        var listener = animator.GetComponent<DisabledListener>()!;
        listener.Enabled = false;

        host.StepFor(1f, Frame);

        // Four loops fit into 1 s, so Hit arrives four times although the listener is disabled.
        // "Nobody" is raised just as often but may leave only one line in the log.
        Assert.Equal(4, listener.Calls);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message.Contains("Nobody")));
    }

    [Theory]
    [InlineData(0.5f, 1f, 32)]
    [InlineData(0.75f, 1f, 48)]
    [InlineData(0.5f, 2f, 64)]
    public void AnExitTimeTransitionWaitsForItsTime(float exitTime, float clipLength, int framesUntilSwitch)
    {
        var controller = new AnimatorController();
        var first = controller.AddState("First", new AnimationClip("first", clipLength, loop: true));
        var second = controller.AddState("Second", new AnimationClip("second", 1f));
        first.AddTransition(second).AfterExitTime(exitTime);
        var (host, animator) = Build(controller);

        // Stopping one frame short and then taking a single step pins the switch to one exact
        // frame; a check at the end alone would let an early switch pass.
        host.StepFrames(framesUntilSwitch - 1);
        Assert.Equal("First", animator.CurrentState!.Name);
        host.Step(Frame);
        Assert.Equal("Second", animator.CurrentState!.Name);
    }

    [Fact]
    public void AnExitTimeTransitionWhoseConditionFailsAtItsTimeWaitsForTheNextLoop()
    {
        var controller = new AnimatorController().AddBool("Go");
        var first = controller.AddState("First", new AnimationClip("first", 1f, loop: true));
        var second = controller.AddState("Second", new AnimationClip("second", 1f));
        first.AddTransition(second).AfterExitTime(0.5f).When("Go");
        var (host, animator) = Build(controller);
        host.StepFrames(40); // past 0.5 of the first loop
        animator.SetBool("Go", true);

        // The exit point was passed in frame 32 with Go still false. Go becomes true after frame
        // 40, but the next exit point is 64 + 32 = 96, so frame 95 must still show First.
        host.StepFrames(95 - 40);
        Assert.Equal("First", animator.CurrentState!.Name);
        host.StepFrames(1);
        Assert.Equal("Second", animator.CurrentState!.Name);
    }

    [Fact]
    public void AStateBehaviourIsToldOnEveryEntry()
    {
        var counter = new EntryCounter();
        var controller = new AnimatorController().AddTrigger("Idle");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 0.5f, loop: true)).AddBehaviour(counter);
        var wave = controller.AddState("Wave", new AnimationClip("wave", 0.25f));
        idle.AddTransition(wave).AfterExitTime(1f);
        wave.AddTransition(idle).AfterExitTime(1f).Blend(0.125f);
        var (host, animator) = Build(controller);

        // The blend back to Idle runs inside Idle's own 0.5 s, so a round stays 0.75 s long. A
        // fourth entry would come at 2.25 s, after this run ends.
        host.StepFor(2f, Frame);

        // Idle 0.5 s, wave 0.25 s, repeating: entries at 0, 0.75, 1.5 s.
        Assert.Equal(3, counter.Entries.Count);
        Assert.All(counter.Entries, e => Assert.Same(animator, e.Animator));
        Assert.All(counter.Entries, e => Assert.Equal(("Idle", 0), (e.State, e.Layer)));
    }

    [Fact]
    public void AnAnyStateTransitionDoesNotRestartItsOwnDestination()
    {
        var counter = new EntryCounter();
        var controller = new AnimatorController().AddBool("Die");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var death = controller.AddState("Death", new AnimationClip("death", 1f)).AddBehaviour(counter);
        // The condition is a bool, which stays true after the transition is taken, so it holds
        // again in each later frame. Without the rule under test, Death would be entered over and
        // over.
        controller.AddAnyStateTransition(death).When("Die");
        var (host, animator) = Build(controller);
        animator.SetBool("Die", true);

        // 100 frames are about 1.56 s, so the check also covers the time after the 1 s Death clip
        // has ended.
        host.StepFrames(100);

        Assert.Equal("Death", animator.CurrentState!.Name);
        Assert.Single(counter.Entries);
    }

    [Fact]
    public void ACurveDrivesAnImagesAlpha()
    {
        var fade = new AnimationClip("fade", 1f).AddCurve("", CurveProperty.ImageAlpha, FloatCurve.Linear(0f, 0f, 1f, 1f));
        var controller = new AnimatorController().AddTrigger("Death");
        var clear = controller.AddState("Clear");
        var black = controller.AddState("Black", fade);
        clear.AddTransition(black).When("Death");
        var host = new HeadlessHost(rethrow: true);
        var panel = host.Runtime.CreateObject("DeathBlackPanel");
        var image = panel.AddComponent<UiImage>();
        image.Color = Color.Black.WithAlpha(0f);
        var animator = panel.AddComponent<Animator>();
        animator.Controller = controller;
        host.StepFrames(10);
        // Clear has no clip, so the alpha set by hand must stay untouched while it plays.
        Assert.Equal(0f, image.Color.A);

        animator.SetTrigger("Death");
        host.Step(Frame); // the transition is taken
        // The frame that takes the transition does not advance Black, so these 32 frames bring its
        // clip to 0.5 s and the linear curve to 0.5.
        host.StepFrames(32);
        Assert.Equal(0.5f, image.Color.A, 3);
        // The clip would now stand at 1.5 s. It does not loop, so the alpha holds the curve's last
        // value, and red stays 0 because the curve drives alpha alone.
        host.StepFrames(64);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(0f, image.Color.R);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f)]
    [InlineData(2f, 0f, 1f)]
    public void ABlendTreeWeighsItsClipsAndTheirEvents(float speed, float walkWeight, float runWeight)
    {
        var walk = new AnimationClip("walk", 1f, loop: true).AddEvent(0.5f, "Step");
        var run = new AnimationClip("run", 1f, loop: true).AddEvent(0.5f, "Step");
        var controller = new AnimatorController().AddFloat("Speed", speed);
        // The clips are added with the higher threshold first, yet the expected events come walk
        // first: the order follows the thresholds, not the order of adding. A speed of 2 lies
        // beyond the last threshold and counts as 1.
        controller.AddState("Move", new BlendTree1D("Speed").Add(run, 1f).Add(walk, 0f));
        var (host, _) = Build(controller, typeof(EventLog));
        var log = host.Runtime.Objects.FindByName("character")!.GetComponent<EventLog>()!;

        host.StepFor(0.75f, Frame);

        var expected = new List<float>();
        // A clip with no weight must not raise its event at all, so it adds nothing to the
        // expected list instead of a 0.
        if (walkWeight > 0f) expected.Add(walkWeight);
        if (runWeight > 0f) expected.Add(runWeight);
        Assert.Equal(expected, log.Calls.Select(c => c.Weight).ToList());
    }

    [Fact]
    public void EventsWhileBlendingCarryEachClipsShare()
    {
        var controller = new AnimatorController().AddTrigger("Go");
        var a = controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        var b = controller.AddState("B", new AnimationClip("b", 1f, loop: true).AddEvent(0.125f, "Step"));
        // The blend lasts 32 frames, so after eight of them B's share is 8/32 = 0.25.
        a.AddTransition(b).When("Go").Blend(0.5f);
        var (host, animator) = Build(controller, typeof(EventLog));
        var log = animator.GetComponent<EventLog>()!;
        host.Step(Frame);
        animator.SetTrigger("Go");

        // Nine frames are needed because the first only takes the transition.
        host.StepFrames(9); // B reaches 0.125 s in its eighth frame of blending: a quarter of the blend
        Assert.True(animator.IsInTransition);
        var only = Assert.Single(log.Calls);
        Assert.Equal(0.25f, only.Weight, 3);
    }

    [Fact]
    public void ParametersAnswerToNameAndIdAndUnknownOnesWarnOnce()
    {
        var controller = new AnimatorController().AddFloat("Speed").AddInt("Count").AddBool("Grounded", true);
        var (host, animator) = Build(controller);
        int speedId = Animator.ParameterId("Speed");

        animator.SetFloat(speedId, 2.5f);
        animator.SetInt("Count", 3);
        animator.SetFloat("Missing", 1f);
        animator.SetFloat("Missing", 2f);
        // The third write to the unknown parameter goes by id and through another setter, yet it
        // must share the one warning with the two writes by name.
        animator.SetBool(Animator.ParameterId("Missing"), true);

        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(3, animator.GetInt(Animator.ParameterId("Count")));
        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        // The string built from characters is a separate object with the same text, so this shows
        // that the id depends on the text and not on the string instance.
        Assert.Equal(Animator.ParameterId("Speed"), Animator.ParameterId(new string("Speed".ToCharArray())));
    }

    [Fact]
    public void ASpeedParameterScalesTheStatesTime()
    {
        var controller = new AnimatorController().AddFloat("MotionSpeed", 0.5f);
        // The state holds the parameter's name and takes its value from the animator: one second
        // at 0.5 plays half of the 1 s clip.
        controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true)).SpeedParameter = "MotionSpeed";
        var (host, animator) = Build(controller);

        host.StepFrames(64);

        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Equal(0.5f, animator.CurrentStateView.ClipPosition, 4);
    }

    [Fact]
    public void CopiesOfATemplateAnimateOnTheirOwn()
    {
        var controller = new AnimatorController().AddTrigger("Attack");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var attack = controller.AddState("Attack", new AnimationClip("attack", 0.5f).AddEvent(0.5f, "Hit"));
        idle.AddTransition(attack).When("Attack");
        var host = new HeadlessHost(rethrow: true);
        var template = host.Runtime.CreateTemplate("knight");
        template.AddComponent<Animator>().Controller = controller;
        template.AddComponent<EventLog>();
        var a = host.Runtime.Instantiate(template);
        var b = host.Runtime.Instantiate(template);
        host.Step();

        a.GetComponent<Animator>()!.SetTrigger("Attack");
        // One frame takes the transition and 31 play the clip to about 0.48 s, past the event at
        // half of 0.5 s. Attack has no way out, so it is still current.
        host.StepFrames(32);

        Assert.Equal("Attack", a.GetComponent<Animator>()!.CurrentState!.Name);
        Assert.Equal("Idle", b.GetComponent<Animator>()!.CurrentState!.Name);
        Assert.Single(a.GetComponent<EventLog>()!.Calls);
        // Besides the trigger, this checks that the copies do not write into one shared Calls
        // list.
        Assert.Empty(b.GetComponent<EventLog>()!.Calls);
    }
}
