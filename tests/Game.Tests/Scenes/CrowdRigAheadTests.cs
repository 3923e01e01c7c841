using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>
/// Rigs and health bars of a crowd whose steps are taken ahead: the rig works its pose out on the
/// worker that took the step and the bar's next turn once the pose is written, so both must come out
/// exactly as in a crowd stepped in turn — here while figures' events read, set, play, switch rigs and
/// animators off and on, move other figures and carry them on an arm in the middle of the stage,
/// something moves figures and the camera between frames, and the camera now and then is put back
/// where it was.
/// </summary>
public sealed class CrowdRigAheadTests
{
    private const int Figures = 120;
    private const float Frame = 1f / 60f;

    [Fact]
    public void PosesAndBarTurnsOfACrowdSteppedAheadAreThoseOfOneSteppedInTurn()
    {
        var inTurn = Run(stepAheadFrom: int.MaxValue, out int inTurnMeddles);
        var ahead = Run(stepAheadFrom: 1, out int aheadMeddles);

        Assert.True(aheadMeddles > Figures, $"only {aheadMeddles} meddles");
        Assert.Equal(inTurnMeddles, aheadMeddles);
        Assert.Equal(inTurn.Count, ahead.Count);
        for (int frame = 0; frame < inTurn.Count; frame++)
        {
            Assert.True(inTurn[frame] == ahead[frame], $"frame {frame} differs");
        }
    }

    private static List<string> Run(int stepAheadFrom, out int meddles)
    {
        var host = new HeadlessHost(11, rethrow: true);
        host.Runtime.Animation.StepAheadFrom = stepAheadFrom;
        var rigs = new List<HumanoidRig>();
        var bars = new List<HealthBarBillboard>();
        Transform? camera = null;
        var count = new int[1];
        var posesSeen = new System.Text.StringBuilder();
        host.Runtime.Scenes.Register("Crowd", r =>
        {
            var cameraObject = r.CreateObject("Main Camera", new Vector3(0f, 6f, -12f));
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.AddComponent<Camera>();
            camera = cameraObject.Transform;
            var controller = Controller();
            var animators = new List<Animator>();
            for (int i = 0; i < Figures; i++)
            {
                var figure = r.CreateObject("Figure", new Vector3(i % 12 * 1.5f, 0f, i / 12 * 1.5f));
                var bar = r.CreateObject("HealthBar", figure.Transform);
                bar.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
                bars.Add(bar.AddComponent<HealthBarBillboard>());
                var rig = HumanoidBuilder.Build(r, figure, i % 2 == 0 ? CharacterLooks.Guard : CharacterLooks.Knight);
                var animator = rig.Object.AddComponent<Animator>();
                animator.Controller = controller;
                rig.animator = animator;
                var meddler = rig.Object.AddComponent<Meddler>();
                meddler.Index = i;
                meddler.Animators = animators;
                meddler.Rigs = rigs;
                meddler.Count = count;
                meddler.PosesSeen = posesSeen;
                animators.Add(animator);
                rigs.Add(rig);
            }

            r.CreateObject("Shover").AddComponent<Shover>().Rigs = rigs;
        });
        host.Runtime.Scenes.LoadNow("Crowd");

        var frames = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            var animator = rigs[frame * 7 % Figures].animator!;
            animator.SetBool("Moving", frame % 5 != 0);
            animator.SetBool("Running", frame % 3 == 0);
            rigs[frame * 11 % Figures].animator!.SetFloat("IdleRandom", frame % 4);
            if (frame % 9 == 4)
            {
                rigs[frame % Figures].animator!.SetTrigger("Catch");
            }

            if (frame % 6 == 0)
            {
                // Moved, or put back where it stood: a new version at the same place.
                camera!.Position = frame % 12 == 0 ? camera.Position : camera.Position + new Vector3(0.25f, 0f, 0.1f);
            }

            host.Step(Frame);
            // What the figures' events saw of other figures' poses, mid-stage.
            var seen = new System.Text.StringBuilder().Append(posesSeen).Append('|');
            posesSeen.Clear();
            foreach (var rig in rigs)
            {
                foreach (var joint in new[] { rig.Transform, rig.torso!, rig.head!, rig.leftArm!, rig.rightArm!, rig.leftLeg!, rig.rightLeg! })
                {
                    seen.Append(Bits(joint.LocalRotation)).Append(Bits(joint.LocalPosition));
                }
            }

            foreach (var bar in bars)
            {
                seen.Append(Bits(bar.Transform.LocalRotation));
            }

            frames.Add(seen.ToString());
        }

        meddles = count[0];
        return frames;
    }

    private static string Bits(Quaternion q) => $"{BitConverter.SingleToInt32Bits(q.X):x}{BitConverter.SingleToInt32Bits(q.Y):x}{BitConverter.SingleToInt32Bits(q.Z):x}{BitConverter.SingleToInt32Bits(q.W):x};";

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x}{BitConverter.SingleToInt32Bits(v.Y):x}{BitConverter.SingleToInt32Bits(v.Z):x};";

    // The rig's states by name, with events that meddle, a blend tree on Speed and a pick of idle poses.
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Crowd")
            .AddBool("Moving").AddBool("Running").AddTrigger("Catch").AddFloat("Speed", 1f).AddFloat("IdleRandom");
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 2.4f, loop: true).AddEvent(0.5f, "Meddle"));
        var walk = controller.AddState("Walk", new AnimationClip("Walk", 1.05f, loop: true).AddEvent(0.25f, "Meddle").AddEvent(0.75f, "Meddle"));
        var tree = new BlendTree1D("Speed")
            .Add(new AnimationClip("Walk", 1.05f, loop: true), 1f)
            .Add(new AnimationClip("Run", 0.62f, loop: true).AddEvent(0.5f, "Meddle"), 4f);
        var run = controller.AddState("Locomotion", tree);
        var attack = controller.AddState("Attack", new AnimationClip("Attack", 0.8f).AddEvent(0.4f, "Meddle"));
        idle.AddTransition(walk).When("Moving").Blend(0.2f);
        walk.AddTransition(idle).When("Moving", ConditionMode.IsFalse).Blend(0.2f);
        walk.AddTransition(run).When("Running").Blend(0.15f);
        run.AddTransition(walk).When("Running", ConditionMode.IsFalse).Blend(0.15f);
        controller.AddAnyStateTransition(attack).When("Catch").Blend(0.1f);
        attack.AddTransition(idle).AfterExitTime(0.95f).Blend(0.2f);
        return controller;
    }

    /// <summary>At each event, does something to another figure before or after it in the list.</summary>
    private sealed class Meddler : Component
    {
        public int Index;
        public List<Animator>? Animators;
        public List<HumanoidRig>? Rigs;
        public int[]? Count;
        public System.Text.StringBuilder? PosesSeen;
        private int calls;

        [Callable]
        public void Meddle(AnimationEventInfo info)
        {
            calls++;
            Count![0]++;
            int offset = (calls % 2 == 0 ? 1 : -1) * (1 + (Index + calls * 7) % 30);
            int target = (Index + offset + Figures) % Figures;
            var other = Animators![target];
            if (target > Index)
            {
                // A figure whose turn is still to come shows the pose it had before this stage.
                PosesSeen!.Append((int)Rigs![target].CurrentPose).Append(',');
            }

            switch ((Index + calls) % 8)
            {
                case 0:
                    other.SetBool("Moving", !other.GetBool("Moving"));
                    break;
                case 1:
                    other.SetFloat("Speed", other.NormalizedTime % 1f * 5f);
                    break;
                case 2:
                    Rigs![target].Enabled = !Rigs[target].Enabled;
                    break;
                case 3:
                    other.Play("Walk", 0.4f);
                    break;
                case 4:
                    other.Enabled = !other.Enabled;
                    break;
                case 5:
                    // Another figure pushed aside mid-stage: its bar's turn must follow.
                    Rigs![target].Transform.Parent!.Position += new Vector3(0.05f, 0f, 0f);
                    break;
                case 6:
                    other.SetFloat("IdleRandom", other.CurrentState?.Name == "Idle" ? 2f : 1f);
                    break;
                default:
                    {
                        // Carried on this figure's arm, or put down again: its bar then hangs below a posed joint.
                        var carried = Rigs![target].Transform.Parent!;
                        if (!ReferenceEquals(carried, Rigs[Index].Transform.Parent) && carried.Parent is null && Rigs[Index].Transform.Parent!.Parent is null)
                        {
                            carried.SetParent(Rigs[Index].rightArm);
                        }
                        else if (carried.Parent is not null)
                        {
                            carried.SetParent(null);
                        }

                        break;
                    }
            }
        }
    }

    /// <summary>Moves and turns a few figures each frame after the stage that worked their bars' turns out, before the bars turn.</summary>
    private sealed class Shover : Component
    {
        public List<HumanoidRig>? Rigs;
        private int frame;

        protected internal override void OnLateFrame()
        {
            frame++;
            for (int i = frame % 5; i < Rigs!.Count; i += 17)
            {
                var figure = Rigs[i].Transform.Parent!;
                figure.Position += new Vector3(0f, 0f, 0.02f);
                figure.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f + i);
            }
        }
    }
}
