/*
 * Checks what the engine's rendering side reports about a scene: the renderer list, main camera,
 * light counts, projection, follow camera, particles and terrain heights. A test builds its own
 * HeadlessHost, creates objects through the Runtime, adds components and reads the outcome from
 * Runtime.Rendering or from the component itself, so no state passes between tests. Where the
 * outcome belongs to a frame, host.Step comes first and PrepareFrame second, and the values are
 * read after both.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    /// <summary>
    /// The cases take out one renderer from the middle, two in falling order, and four that include
    /// both ends (0 and 9), so the gaps fall in different places among the ten.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 7, 2 })]
    [InlineData(new[] { 2, 7, 0, 9 })]
    public void RenderersLeavingAnywhereLeaveTheOthersInOrderWithTheirPlaces(int[] leaving)
    {
        var runtime = new HeadlessHost(rethrow: true).Runtime;
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++)
        {
            var renderer = runtime.CreateObject("part" + i).AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Cube();
            all.Add(renderer);
        }

        // Leaving in two batches: the list is read (and its gaps closed) in between.
        int half = leaving.Length / 2;
        for (int k = 0; k < leaving.Length; k++)
        {
            all[leaving[k]].Enabled = false;
            // With four leavers half is 2, so the list is read after the second and must hold 8.
            // With one leaver half is 0, this is never true, and the list is first read after the
            // loop.
            if (k == half - 1)
            {
                Assert.Equal(10 - half, runtime.Rendering.RendererList.Count);
            }
        }

        var expected = all.Where((_, i) => !leaving.Contains(i)).ToList();
        var list = runtime.Rendering.RendererList;
        Assert.Equal(expected, list);
        // The slot must equal the list index, so closing a gap has to renumber the renderers that
        // move up.
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(i, list[i].RenderSlot);
        }

        // A leaver coming back joins at the end.
        all[leaving[0]].Enabled = true;
        Assert.Same(all[leaving[0]], runtime.Rendering.RendererList[^1]);
        Assert.Equal(expected.Count, all[leaving[0]].RenderSlot);
    }

    /// <summary>
    /// The untagged camera is enabled and was created first, so creation order cannot explain the
    /// match. With the tagged object inactive the result is null, not the other camera.
    /// </summary>
    [Fact]
    public void TheMainCameraIsTheEnabledOneOnTheObjectTaggedMainCamera()
    {
        var host = new HeadlessHost(rethrow: true);
        host.Runtime.CreateObject("Other").AddComponent<Camera>();
        var tagged = host.Runtime.CreateObject("Main");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();

        Assert.Same(main, host.Runtime.Rendering.MainCamera);
        tagged.SetActive(false);
        Assert.Null(host.Runtime.Rendering.MainCamera);
    }

    [Fact]
    public void OnlyActiveEnabledLightsAreCounted()
    {
        var host = new HeadlessHost(rethrow: true);
        var world = host.Runtime.Rendering;
        host.Runtime.CreateObject("Sun").AddComponent<Light>();
        var lantern = host.Runtime.CreateObject("Lantern").AddComponent<Light>();
        lantern.Type = LightType.Point;
        var off = host.Runtime.CreateObject("Off").AddComponent<Light>();
        off.Enabled = false;

        // The sun keeps its default type and is not counted as a point light; the lantern is in
        // both counts and the disabled light in neither.
        Assert.Equal((2, 1), (world.CountActiveLights(), world.CountActiveLights(LightType.Point)));
        lantern.Object.SetActive(false);
        Assert.Equal(1, world.CountActiveLights());
    }

    [Fact]
    public void APointAheadOfTheCameraProjectsToTheMiddleOfTheView()
    {
        var host = new HeadlessHost(rethrow: true);
        var camera = host.Runtime.CreateObject("Camera", new Vector3(1f, 2f, 3f)).AddComponent<Camera>();

        // The point differs from the camera's position by 10 along Z alone. An unturned camera
        // looks along +Z, so X and Y land on 0.5 and Z carries the distance.
        var v = camera.WorldToViewportPoint(new Vector3(1f, 2f, 13f));

        Assert.Equal((0.5f, 0.5f, 10f), (v.X, v.Y, v.Z));
    }

    [Fact]
    public void TheFollowCameraPlacesTheMainCameraBehindItsTargetAndShakesOnlyWithGain()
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

        host.Step();
        runtime.Rendering.PrepareFrame();
        // The unturned target is at (0, 1, 0), so 4 units straight back gives Z = -4; the zero
        // shoulder offset leaves X and Y as the target's.
        Assert.Equal(new Vector3(0f, 1f, -4f), camera.Transform.Position);
        Assert.Equal(1f, Quaternion.Dot(Quaternion.Identity, camera.Transform.Rotation), 5);

        follow.Noise.AmplitudeGain = 0.3f;
        float largest = 0f;
        for (int i = 0; i < 16; i++)
        {
            host.Step();
            runtime.Rendering.PrepareFrame();
            // The absolute value is needed because q and -q are the same rotation. The largest of
            // 16 frames is kept, as the shake may be near zero in a single one.
            largest = MathF.Max(largest, 1f - MathF.Abs(Quaternion.Dot(Quaternion.Identity, camera.Transform.Rotation)));
        }

        Assert.True(largest > 0f);
        follow.Noise.AmplitudeGain = 0f;
        host.Step();
        runtime.Rendering.PrepareFrame();
        Assert.Equal(new Vector3(0f, 1f, -4f), camera.Transform.Position);
    }

    [Fact]
    public void PreparingTwiceInOneFrameAdvancesParticlesOnce()
    {
        var host = new HeadlessHost(rethrow: true);
        var emitter = host.Runtime.CreateObject("Smoke").AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 64f;
        host.Step();

        host.Runtime.Rendering.PrepareFrame();
        host.Runtime.Rendering.PrepareFrame();

        Assert.Equal(1, emitter.ParticleCount);
    }

    [Fact]
    public void ParticlesNeverExceedTheirPoolAndDieAtTheEndOfTheirLife()
    {
        var host = new HeadlessHost(rethrow: true);
        var emitter = host.Runtime.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 1000f;
        emitter.MaxParticles = 10;
        emitter.Lifetime = 0.5f;

        // 1000 a second for 0.25 seconds asks for 250 particles, so the pool of 10 sets the count.
        // Emission is then turned off, so nothing replaces the particles that the following
        // second, longer than their 0.5 second life, removes.
        emitter.Simulate(0.25f);
        Assert.Equal(10, emitter.ParticleCount);
        emitter.Playing = false;
        emitter.Simulate(1f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void TerrainHeightIsInterpolatedBetweenSamples()
    {
        var host = new HeadlessHost(rethrow: true);
        var terrain = host.Runtime.CreateObject("Ground", new Vector3(0f, 1f, 0f)).AddComponent<Terrain>();
        terrain.Resolution = 2;
        terrain.Size = new Vector3(10f, 4f, 10f);
        terrain.SetHeight(1, 0, 1f);
        terrain.SetHeight(1, 1, 1f);

        // Halfway between heights 0 and 1 gives 0.5 * 4 + 1 (the object's own Y) = 3. X = 50 lies
        // past the edge and takes the edge height: 1 * 4 + 1 = 5.
        Assert.Equal(3f, terrain.SampleHeight(new Vector3(5f, 0f, 5f)), 4);
        Assert.Equal(5f, terrain.SampleHeight(new Vector3(50f, 0f, 5f)), 4);
    }
}
