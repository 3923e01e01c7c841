/*
 * Checks a follow camera whose way back is blocked by a wall: it must stop short of the wall at
 * once, then return to its full distance once the wall is gone. Each round steps the host and then
 * calls PrepareFrame, and only after that is the main camera's position read.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class CameraCollisionTests
{
    [Fact]
    public void AWallBehindTheTargetPullsTheCameraInAtOnceAndItEasesBackOutWhenTheWallGoes()
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        var target = runtime.CreateObject("Target", new Vector3(0f, 1f, 0f));
        var follow = runtime.CreateObject("Virtual").AddComponent<FollowCamera>();
        follow.Follow = target.Transform;
        follow.Distance = 4f;
        follow.ShoulderOffset = Vector3.Zero;
        // Selects layer 0 only, where the wall is. The box on layer 3 is nearer to the target and
        // would pull the camera in further if the mask were ignored.
        follow.CollisionLayers = 1;
        follow.CollisionRadius = 0.3f;

        // A wall 2 units behind the target, its near face at z = -1.5.
        var wall = runtime.CreateObject("Wall", new Vector3(0f, 1f, -2f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        var unrelated = runtime.CreateObject("OtherLayer", new Vector3(0f, 1f, -0.8f));
        unrelated.Layer = 3;
        unrelated.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.2f);

        host.Step();
        runtime.Rendering.PrepareFrame();
        float pulledIn = camera.Transform.Position.Z;
        // The near face at -1.5 plus the collision radius of 0.3 gives -1.2. The range allows 0.05
        // towards the wall but only 0.01 away from it.
        Assert.InRange(pulledIn, -1.2f - 0.05f, -1.2f + 0.01f);
        // Slightly less than the radius of 0.3, so merely touching the wall does not fail the
        // check.
        Assert.False(runtime.Physics.CheckSphere(camera.Transform.Position, 0.29f, 1, includeTriggers: false));

        wall.SetActive(false);
        var path = new List<float>();
        for (int i = 0; i < 64; i++)
        {
            host.Step();
            runtime.Rendering.PrepareFrame();
            path.Add(camera.Transform.Position.Z);
        }

        // Out by steps, never back in, and all the way within a second.
        Assert.True(path[0] > -1.6f, $"jumped out to {path[0]}");
        // Moving out makes z more negative, so each value may exceed the one before only by
        // rounding.
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(path[i] <= path[i - 1] + 1e-5f);
        }

        Assert.Equal(-4f, path[^1], 2);
    }
}
