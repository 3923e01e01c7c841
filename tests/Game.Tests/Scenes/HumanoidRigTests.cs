/*
 * Builds figures with HumanoidBuilder on a bare headless host, without the market, and drives them
 * through their Animator's triggers and flags. The tests step the host and read the result from
 * the joints: directions for the sword arm, body and baton, and Transform.Version to tell whether
 * a joint was written at all. Knight() sets up the single figure that two of the tests share,
 * while the others register scenes of their own.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class HumanoidRigTests
{
    /// <summary>
    /// The last row pins the fallback: a state name that KindOf doesn't know gives Idle and doesn't
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("Idle", PoseKind.Idle)]
    [InlineData("Walk", PoseKind.Walk)]
    [InlineData("Run", PoseKind.Run)]
    [InlineData("Attack", PoseKind.Attack)]
    [InlineData("Grab", PoseKind.Grab)]
    [InlineData("Death", PoseKind.Death)]
    [InlineData("JumpStart", PoseKind.Jump)]
    [InlineData("InAir", PoseKind.Fall)]
    [InlineData("JumpLand", PoseKind.Land)]
    [InlineData("Something else", PoseKind.Idle)]
    public void PosesFollowTheStateName(string state, PoseKind pose) => Assert.Equal(pose, HumanoidRig.KindOf(state));

    [Fact]
    public void AKnightSwingsItsSwordArmUpThenDownAndADeadOneLiesOnItsBack()
    {
        var (host, animator, rig) = Knight();
        var arm = rig.rightArm!;
        animator.SetTrigger("Catch");
        host.StepFor(0.3f);
        Assert.Equal(PoseKind.Attack, rig.CurrentPose);
        // Raised: the hand, hanging below the shoulder at rest, is now above it.
        Assert.True(arm.TransformDirection(-Vector3.UnitY).Y > 0.3f);

        animator.SetTrigger("Death");
        host.StepFor(1.3f);
        Assert.Equal(PoseKind.Death, rig.CurrentPose);
        var up = rig.Transform.TransformDirection(Vector3.UnitY);
        // The rig's up axis has length 1, so a Z below -0.9 puts it within about 26 degrees of the
        // world's -Z; standing, its Z would be near 0.
        Assert.True(up.Z < -0.9f, $"still standing: up is {up}");
    }

    /// <summary>
    /// Forty guards stand, walk and run side by side, so the measurement covers several poses at
    /// once.
    /// </summary>
    [Fact]
    public void PosingACrowdAllocatesNothingPerFrame()
    {
        var host = new HeadlessHost(2, rethrow: true);
        var animators = new List<Animator>();
        host.Runtime.Scenes.Register("Crowd", r =>
        {
            var template = r.CreateTemplate("Figure");
            var rig = HumanoidBuilder.Build(r, template, CharacterLooks.Guard);
            var animator = rig.Object.AddComponent<Animator>();
            animator.Controller = CharacterAnimators.Enemy(EnemyMovement.EnemyType.Guard);
            rig.animator = animator;
            for (int i = 0; i < 40; i++)
            {
                // The list is filled while the scene loads, so it may only be used after LoadNow.
                animators.Add(r.Instantiate(template, new Vector3(i, 0f, 0f), Quaternion.Identity).GetComponentInChildren<Animator>()!);
            }
        });
        host.Runtime.Scenes.LoadNow("Crowd");
        for (int i = 0; i < animators.Count; i++)
        {
            // By the remainder of i / 3: 0 stands still, 1 moves, 2 moves and runs. That makes 14,
            // 13 and 13 figures.
            animators[i].SetBool("Moving", i % 3 != 0);
            animators[i].SetBool("Running", i % 3 == 2);
        }

        // The first 120 frames are not measured, so that one-time work such as compiling methods
        // and growing buffers is over before the count starts. Without them the zero below could
        // fail for reasons other than posing.
        host.StepFrames(120);
        long before = ThreadAllocations.Start();
        host.StepFrames(120);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    [Fact]
    public void AGuardAtRestHoldsHisBatonHangingAlongTheLegAndPointsItAheadWhenHeGrabs()
    {
        var host = new HeadlessHost(2, rethrow: true);
        HumanoidRig? rig = null;
        host.Runtime.Scenes.Register("One", r =>
        {
            rig = HumanoidBuilder.Build(r, r.CreateObject("Guard"), CharacterLooks.Guard);
            rig.Object.AddComponent<Animator>().Controller = CharacterAnimators.Enemy(EnemyMovement.EnemyType.Guard);
        });
        host.Runtime.Scenes.LoadNow("One");
        host.StepFor(0.5f);
        var baton = host.Runtime.Objects.FindByName("Baton")!.Transform;
        var root = rig!.Transform;

        // The baton's far end against its grip: mostly downwards, hanging with the arm, not out ahead of the hip.
        Vector3 Along() => Vector3.Normalize(baton.TransformPoint(new Vector3(0f, -0.52f, 0f)) - baton.Position);
        var resting = Along();
        Assert.True(resting.Y < -0.75f, $"at rest the baton points {resting}");
        // Dot with the rig's forward axis: the baton may lean slightly back or moderately ahead,
        // and must exceed 0.5 when grabbing, so the two ranges don't overlap.
        Assert.InRange(Vector3.Dot(resting, root.Forward), -0.1f, 0.45f);

        rig.Object.GetComponent<Animator>()!.SetTrigger("Catch");
        host.StepFor(0.4f);
        Assert.True(Vector3.Dot(Along(), root.Forward) > 0.5f, $"grabbing, the baton points {Along()}");
    }

    /// <summary>
    /// Checks both sides of skipping the joint writes: a figure whose pose doesn't change must
    /// leave the joints alone, yet one switched back on must write them even though its animator
    /// hasn't moved.
    /// </summary>
    [Fact]
    public void AStillFigureLeavesItsJointsUnwrittenAndPosesAgainWhenSwitchedBackOn()
    {
        var (host, animator, rig) = Knight();
        animator.SetBool("Moving", true);
        host.StepFor(0.5f);
        var leg = rig.leftLeg!;
        long walking = leg.Version;
        host.Step();
        // Shows first that the version changes while walking; otherwise the equality checked
        // during the pause would prove nothing.
        Assert.NotEqual(walking, leg.Version);

        // Paused: the animator's time stands still, so does every joint, untouched.
        host.Clock.TimeScale = 0f;
        host.Step();
        // Taken after one paused step, so that rotation and version belong to the pose the figure
        // is held in.
        var held = leg.LocalRotation;
        long stamp = leg.Version;
        host.StepFrames(5);
        Assert.Equal(stamp, leg.Version);
        Assert.Equal(held, leg.LocalRotation);

        // Bent out of its pose while switched off, the leg is put back on the first frame after.
        rig.Enabled = false;
        leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        host.Step();
        rig.Enabled = true;
        host.Step();
        // The clock is still stopped, so the pose to return to is exactly the held one and the
        // rotations can be compared for equality.
        Assert.Equal(held, leg.LocalRotation);
    }

    /// <summary>
    /// The rig is assigned inside the scene's callback, which has run once LoadNow returns. The one
    /// step after it gives the figure a first frame before a test sets triggers.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, HumanoidRig Rig) Knight()
    {
        var host = new HeadlessHost(2, rethrow: true);
        HumanoidRig? rig = null;
        host.Runtime.Scenes.Register("One", r =>
        {
            var root = r.CreateObject("Knight");
            rig = HumanoidBuilder.Build(r, root, CharacterLooks.Knight);
            rig.Object.AddComponent<Animator>().Controller = CharacterAnimators.Enemy(EnemyMovement.EnemyType.Knight);
            rig.Object.AddComponent<HitEvent>();
        });
        host.Runtime.Scenes.LoadNow("One");
        host.Step();
        return (host, rig!.Object.GetComponent<Animator>()!, rig);
    }
}
