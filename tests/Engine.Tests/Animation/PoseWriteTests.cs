using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

public sealed class PoseWriteTests
{
    private const float Frame = 1f / 64f;

    // Works its pose out as its animator steps and writes a child joint (twice, as a rig writes a
    // joint's position and rotation) when the queued poses are written.
    private sealed class Limb : IAnimatorFollower, IPoseWriter
    {
        public required Transform Joint;
        public required List<Limb> All;
        public float Pending;
        public int Writes;
        public readonly List<int> WritesSeen = new();

        public void AnimatorStepped(Animator animator)
        {
            WritesSeen.Add(All.Sum(l => l.Writes));

            Pending = animator.NormalizedTime;
            animator.Runtime.Animation.QueuePoseWrite(this);
        }

        public void WritePose()
        {
            Joint.LocalPosition = new Vector3(Pending, 0f, 0f);
            Joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pending);
            Writes++;
        }
    }

    [Fact]
    public void QueuedPosesAreWrittenAfterEveryAnimatorSteppedWithStampsBetweenTheWritesBeforeAndAfter()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", 10f, loop: true));
        var host = new HeadlessHost(rethrow: true);
        // Written on several threads however large the crowd here.
        host.Runtime.Animation.ParallelPoseWritesFrom = 1;
        var limbs = new List<Limb>();
        var roots = new List<Transform>();
        for (int i = 0; i < 300; i++)
        {
            var root = host.Runtime.CreateObject($"figure {i}");
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            var limb = new Limb { Joint = host.Runtime.CreateObject("arm", root.Transform).Transform, All = limbs };
            limbs.Add(limb);
            roots.Add(root.Transform);
            animator.AddFollower(limb);
        }

        host.Step(Frame);
        var worldBefore = limbs.Select(l => l.Joint.LocalToWorld).ToArray();
        long before = roots[0].Version;
        roots[0].LocalPosition = Vector3.One;
        long justBefore = roots[0].Version;

        host.Step(Frame);
        var posed = limbs.Select(l => l.Joint.Version).ToArray();
        roots[^1].LocalPosition = Vector3.One;
        long after = roots[^1].Version;

        // No limb had written this frame's pose while any animator stepped.
        Assert.All(limbs, l => Assert.Equal(new[] { 0, limbs.Count }, l.WritesSeen));
        for (int i = 0; i < limbs.Count; i++)
        {
            var joint = limbs[i].Joint;
            Assert.Equal(new Vector3(2 * Frame / 10f, 0f, 0f), joint.LocalPosition);
            Assert.InRange(posed[i], justBefore + 1, after - 1);
            Assert.NotEqual(worldBefore[i], joint.LocalToWorld);
            Assert.Equal(joint.LocalPosition + roots[i].LocalPosition, joint.Position);
        }

        Assert.True(justBefore > before);
        // A parent moved after the pass still makes its children's stamps newer.
        Assert.Equal(after, limbs[^1].Joint.Version);
    }
}
