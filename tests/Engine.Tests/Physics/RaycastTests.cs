/*
 * Checks what a ray hits first, at what distance, and which inputs or settings make it miss. The
 * constructor builds one scene for all tests and steps once; xUnit runs it anew for each case, so
 * tests may move or disable objects freely. Along +z from the origin lie a trigger, a sphere and a
 * box, with a capsule out on x and a ground plane below, and the expected distances follow from
 * their sizes.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private readonly HeadlessHost host = new(seed: 1, rethrow: true);

    public RaycastTests()
    {
        var runtime = host.Runtime;
        // Surfaces facing the origin lie at z = 9 for this sphere, 19 for the box and 4 for the
        // trigger.
        var sphere = runtime.CreateObject("sphere", new Vector3(0f, 0f, 10f));
        sphere.AddComponent<SphereCollider>().Radius = 1f;

        var box = runtime.CreateObject("box", new Vector3(0f, 0f, 20f));
        box.Layer = 8;
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);

        var capsule = runtime.CreateObject("capsule", new Vector3(10f, 0f, 0f));
        // The side facing the origin is at x = 9.5 and the top at y = 1.5, half the height, so a
        // ray from y = 10 travels 8.5.
        var shape = capsule.AddComponent<CapsuleCollider>();
        shape.Radius = 0.5f;
        shape.Height = 3f;

        var trigger = runtime.CreateObject("trigger", new Vector3(0f, 0f, 5f));
        var zone = trigger.AddComponent<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;

        var ground = runtime.CreateObject("ground", new Vector3(0f, -5f, 0f));
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(100f, 100f);
        host.Step();
    }

    /// <summary>
    /// A collider that contains the origin is skipped, so a ray from z = 10 goes on to the box face
    /// at 19. Distances are in world units whatever the direction's length: the direction of length
    /// 5 still gives 9.5. The ground is hit only from above.
    /// </summary>
    [Theory]
    [InlineData("nearest of several along +z", 0f, 0f, 0f, 0f, 0f, 1f, 100f, -1, false, "sphere", 9f)]
    [InlineData("origin inside the sphere skips it", 0f, 0f, 10f, 0f, 0f, 1f, 100f, -1, false, "box", 9f)]
    [InlineData("origin inside the box finds nothing beyond", 0f, 0f, 20f, 0f, 0f, 1f, 100f, -1, false, null, 0f)]
    [InlineData("zero direction", 0f, 0f, 0f, 0f, 0f, 0f, 100f, -1, false, null, 0f)]
    [InlineData("mask leaves out layer 0", 0f, 0f, 0f, 0f, 0f, 1f, 100f, 1 << 8, false, "box", 19f)]
    [InlineData("mask with no layer", 0f, 0f, 0f, 0f, 0f, 1f, 100f, 0, false, null, 0f)]
    [InlineData("too short", 0f, 0f, 0f, 0f, 0f, 1f, 8.5f, -1, false, null, 0f)]
    [InlineData("trigger when asked for", 0f, 0f, 0f, 0f, 0f, 1f, 100f, -1, true, "trigger", 4f)]
    [InlineData("capsule side, direction not unit", 0f, 0f, 0f, 5f, 0f, 0f, 100f, -1, false, "capsule", 9.5f)]
    [InlineData("capsule cap from above", 10f, 10f, 0f, 0f, -1f, 0f, 100f, -1, false, "capsule", 8.5f)]
    [InlineData("ground from above", 30f, 0f, 30f, 0f, -1f, 0f, 100f, -1, false, "ground", 5f)]
    [InlineData("ground from below", 30f, -6f, 30f, 0f, 1f, 0f, 100f, -1, false, null, 0f)]
    [InlineData("backwards misses", 0f, 0f, -1f, 0f, 0f, -1f, 100f, -1, false, null, 0f)]
    public void Ray_hits_the_expected_collider(string name, float ox, float oy, float oz, float dx, float dy, float dz, float max, int mask, bool triggers, string? expected, float distance)
    {
        bool hit = host.Runtime.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), max, mask, out var info, triggers);

        Assert.True(hit == (expected is not null), name);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Object!.Name);
            Assert.Equal(distance, info.Distance, 3);
            var origin = new Vector3(ox, oy, oz);
            // Computed only for expected hits, since normalising the zero direction would give
            // NaN.
            var expectedPoint = origin + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance;
            Assert.True(Vector3.Distance(expectedPoint, info.Point) < 1e-3f, name);
        }
    }

    /// <summary>
    /// A NaN limit must miss, while an infinite one is valid, as the next test shows.
    /// </summary>
    [Fact]
    public void Non_finite_input_hits_nothing()
    {
        var physics = host.Runtime.Physics;

        Assert.False(physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 100f, -1, out _));
        Assert.False(physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, float.PositiveInfinity), 100f, -1, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN, -1, out _));
    }

    [Fact]
    public void Unbounded_ray_reaches_far_colliders_and_reports_the_face_normal()
    {
        var far = host.Runtime.CreateObject("far", new Vector3(0f, 0f, 400f));
        far.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
        host.Step();

        // Starting at z = 30 puts the nearer colliders behind the ray. The far box begins at 398,
        // hence 368, and its normal points back towards the origin.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0f, 0f, 30f), Vector3.UnitZ, float.PositiveInfinity, -1, out var hit));

        Assert.Equal("far", hit.Object!.Name);
        Assert.Equal(368f, hit.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void A_moved_or_disabled_collider_is_seen_where_it_is_now()
    {
        var sphere = host.Runtime.Objects.FindByName("sphere")!;
        sphere.Transform.Position = new Vector3(0f, 0f, 3f);
        host.Step();

        Assert.True(host.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1, out var hit));
        Assert.Equal(2f, hit.Distance, 3);

        // Enabled and SetActive must count at once, without another step. The trigger at z = 5 is
        // nearer than the box, so the next hit also shows that triggers are left out by default.
        sphere.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.True(host.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1, out hit));
        Assert.Equal("box", hit.Object!.Name);

        host.Runtime.Objects.FindByName("box")!.SetActive(false);
        Assert.False(host.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1, out _));
    }
}
