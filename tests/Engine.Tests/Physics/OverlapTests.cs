/*
 * Checks which colliders the sphere queries report, in what order, and how soon they notice a
 * change. Tests build a small scene, mostly through the Sphere helper, and compare the results
 * with fixed names or with a plain loop over all colliders. The order expected throughout is
 * creation order. Position writes to colliders already in the scene are followed by a host step
 * before the next query, while switching objects on or off and changing the trigger flag are
 * checked without one. xUnit creates a new instance per test case, so each starts with an empty
 * host and buffer.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Physics;

public sealed class OverlapTests
{
    private readonly HeadlessHost host = new(seed: 1, rethrow: true);
    private readonly Collider[] buffer = new Collider[16];

    /// <summary>
    /// Does not step the host, so a test can place several spheres and then take them up together.
    /// The object is returned so that the test can move, scale or disable it later.
    /// </summary>
    private SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, int layer = 0)
    {
        var obj = host.Runtime.CreateObject(name, position);
        obj.Layer = layer;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Reads the first count entries of the shared buffer, so it has to follow a query that filled
    /// that buffer, not one that used a local array.
    /// </summary>
    private string Names(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = buffer[i].Object.Name;
        }

        return string.Join(",", names);
    }

    /// <summary>
    /// The mask -1 has every bit set and so takes all layers, while 1 &lt;&lt; 3 leaves only b. In
    /// "touching counts" the query reaches from x = 3.5 down to 3.0, exactly where b (centre 2.5,
    /// radius 0.5) ends, while a ends at 2.0.
    /// </summary>
    [Theory]
    [InlineData("everything near", 0f, 0f, 2f, -1, true, "a,b,coin,wall")]
    [InlineData("triggers left out", 0f, 0f, 2f, -1, false, "a,b,wall")]
    [InlineData("layer 3 only", 0f, 0f, 2f, 1 << 3, true, "b")]
    [InlineData("touching counts", 3.5f, 0f, 0.5f, -1, true, "b")]
    [InlineData("nothing there", -30f, 0f, 1f, -1, true, "")]
    [InlineData("inside the wall", 0f, 8f, 0.1f, -1, true, "wall")]
    public void Overlap_lists_each_collider_once_in_a_stable_order(string name, float x, float z, float radius, int mask, bool triggers, string expected)
    {
        // Results follow creation order, whatever the positions.
        Sphere("a", new Vector3(1.5f, 0f, 0f));
        Sphere("b", new Vector3(2.5f, 0f, 0f), layer: 3);
        Sphere("coin", new Vector3(-1f, 0f, 0.5f), trigger: true);
        var wall = host.Runtime.CreateObject("wall", new Vector3(0f, 0f, 8f));
        // Spans x from -20 to 20 and z from 2 to 14. A query of radius 2 at the origin just
        // touches its near face, and one at z = 8 lies wholly inside.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 4f, 12f);
        host.Step();

        int count = host.Runtime.Physics.OverlapSphere(new Vector3(x, 0f, z), radius, buffer, mask, triggers);

        Assert.True(expected == Names(count), $"{name}: {Names(count)}");
    }

    [Fact]
    public void Order_survives_moves_and_a_full_buffer_keeps_the_first()
    {
        var first = Sphere("first", new Vector3(40f, 0f, 40f));
        Sphere("second", new Vector3(1f, 0f, 0f));
        Sphere("third", new Vector3(-1f, 0f, 0f));
        host.Step();
        // Arrives near the others last, so a list kept in order of arrival would end with it. All
        // three now lie at distance 1 from the origin, so distance cannot settle the order either.
        first.Transform.Position = new Vector3(0f, 0f, 1f);
        host.Step();

        Assert.Equal(3, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1.5f, buffer));
        Assert.Equal("first,second,third", Names(3));

        var small = new Collider[2];
        // The return value is the number written, not the number overlapping: three spheres match
        // but two fit.
        Assert.Equal(2, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1.5f, small));
        Assert.Equal("first", small[0].Object.Name);
        Assert.Equal("second", small[1].Object.Name);
    }

    /// <summary>
    /// Results are per collider, so code that counts objects has to remove repeats itself.
    /// </summary>
    [Fact]
    public void Two_colliders_on_one_object_are_two_entries()
    {
        var enemy = Sphere("enemy", Vector3.Zero);
        enemy.AddComponent<CapsuleCollider>();
        host.Step();

        Assert.Equal(2, host.Runtime.Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 1f, buffer));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Check_sphere_can_ignore_triggers(bool includeTriggers, bool expected)
    {
        Sphere("coin", Vector3.Zero, trigger: true);
        host.Step();

        // The centres are 0.9 apart and the radii add up to 1.0, so the spheres overlap and only
        // the trigger flag decides. The query at x = 5 must miss either way.
        Assert.Equal(expected, host.Runtime.Physics.CheckSphere(new Vector3(0.9f, 0f, 0f), 0.5f, -1, includeTriggers));
        Assert.False(host.Runtime.Physics.CheckSphere(new Vector3(5f, 0f, 0f), 0.5f, -1, includeTriggers));
    }

    [Fact]
    public void Rotated_box_and_scaled_sphere_overlap_by_their_world_shape()
    {
        var box = host.Runtime.CreateObject("box", Vector3.Zero);
        box.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var big = Sphere("big", new Vector3(10f, 0f, 0f));
        big.Transform.LocalScale = new Vector3(4f);
        host.Step();

        // The box's long side now runs along z; the sphere's radius grew to 2.
        Assert.True(host.Runtime.Physics.CheckSphere(new Vector3(0f, 0f, 1.9f), 0.1f));
        // After the quarter turn the box reaches only 0.5 along x, so a query from 1.8 to 2.0
        // misses. It would hit if the rotation were ignored.
        Assert.False(host.Runtime.Physics.CheckSphere(new Vector3(1.9f, 0f, 0f), 0.1f));
        // The scaled sphere ends at x = 12 and the query starts at 11.9. Unscaled it would end at
        // 10.5 and be missed.
        Assert.True(host.Runtime.Physics.CheckSphere(new Vector3(12.5f, 0f, 0f), 0.6f));
    }

    [Fact]
    public void A_crowded_cell_keeps_every_collider_through_removal_and_return()
    {
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            crowd.Add(Sphere("s" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0.01f * i, 0f, 0f)));
        }

        host.Step();
        // Twenty spheres match, but the shared buffer has 16 places and the count stops there. The
        // larger array below is needed to see them all.
        Assert.Equal(16, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, buffer));

        var all = new Collider[32];
        Assert.Equal(20, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, all));
        for (int i = 0; i < 15; i++)
        {
            crowd[i].SetActive(false);
        }

        // No step runs between SetActive and the query, so disabled objects must vanish within the
        // same frame.
        Assert.Equal(5, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, all));
        Assert.Equal("s15", all[0].Object.Name);
        for (int i = 0; i < 15; i++)
        {
            crowd[i].SetActive(true);
        }

        Assert.Equal(20, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, all));
        // The fifteen that come back must regain their old places. If they were added at the end,
        // s15 would still be first.
        Assert.Equal("s0", all[0].Object.Name);
        Assert.Equal("s19", all[19].Object.Name);
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_applies_to_the_next_query()
    {
        var coin = Sphere("coin", Vector3.Zero);
        host.Step();
        Assert.True(host.Runtime.Physics.CheckSphere(Vector3.Zero, 0.1f, -1, includeTriggers: false));

        // Again no step follows: the flag has to be read at query time or updated at once.
        coin.GetComponent<SphereCollider>()!.IsTrigger = true;

        Assert.False(host.Runtime.Physics.CheckSphere(Vector3.Zero, 0.1f, -1, includeTriggers: false));
        Assert.True(host.Runtime.Physics.CheckSphere(Vector3.Zero, 0.1f, -1, includeTriggers: true));
    }

    /// <summary>
    /// Compares the engine with a loop over all spheres, which knows nothing of cells. The array of
    /// 160 exceeds the 150 spheres, so no answer is cut short.
    /// </summary>
    [Fact]
    public void Moving_crowds_are_found_exactly_as_a_full_scan_finds_them()
    {
        var random = new Random(5);
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 150; i++)
        {
            var obj = Sphere("s" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, radius: 0.3f + (float)random.NextDouble());
            spheres.Add(obj.GetComponent<SphereCollider>()!);
        }

        var found = new Collider[160];
        for (int frame = 0; frame < 60; frame++)
        {
            // Crowd into a few cells, then scatter, so cells fill up and empty again.
            float spread = frame % 20 < 10 ? 3f : 40f;
            foreach (var sphere in spheres)
            {
                sphere.Transform.Position = new Vector3(((float)random.NextDouble() - 0.5f) * spread, 0f, ((float)random.NextDouble() - 0.5f) * spread);
            }

            host.Step();
            for (int q = 0; q < 10; q++)
            {
                var center = new Vector3(((float)random.NextDouble() - 0.5f) * spread, 0f, ((float)random.NextDouble() - 0.5f) * spread);
                float radius = (float)random.NextDouble() * 3f;
                int count = host.Runtime.Physics.OverlapSphere(center, radius, found);
                int expected = 0;
                foreach (var sphere in spheres)
                {
                    // Touching counts as overlap, hence <=. The plain radius is enough because
                    // these spheres are never scaled.
                    if (Vector3.Distance(center, sphere.Transform.Position) <= radius + sphere.Radius)
                    {
                        // The list is in creation order, so this checks order and identity
                        // together. A missing sphere fails here or at the count below; a surplus
                        // one fails at the count.
                        Assert.Same(sphere, found[expected++]);
                    }
                }

                Assert.Equal(expected, count);
            }
        }
    }

    [Fact]
    public void AColliderReparentedWithoutKeepingItsWorldPlaceIsFoundAtItsNewPlace()
    {
        // The old parent was moved once more than the new one, so counting changes alone would
        // give the child the same version before and after the move.
        var oldParent = host.Runtime.CreateObject("old", new Vector3(0f, 0f, 0f));
        oldParent.Transform.Position = Vector3.Zero;
        var newParent = host.Runtime.CreateObject("new", new Vector3(20f, 0f, 0f));
        var child = host.Runtime.CreateObject("child", oldParent.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        host.Step();
        Assert.True(host.Runtime.Physics.CheckSphere(Vector3.Zero, 0.1f));

        // Without keepWorld the child keeps its local offset of zero, so its world position jumps
        // from x = 0 to x = 20 although its own position is never written.
        child.Transform.SetParent(newParent.Transform, keepWorld: false);
        host.Step();
        Assert.False(host.Runtime.Physics.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(host.Runtime.Physics.CheckSphere(new Vector3(20f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void A_crowded_cell_finds_every_collider_and_follows_each_move()
    {
        // Sixty spheres in one cell of the hash spill far past its first slots.
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            // Lays out rows of eight, 0.4 apart, using integer division for the row: i = 59 lands
            // in column 3 of row 7, at x = 1.7 and z = 3.3.
            crowd.Add(Sphere("s" + i, new Vector3(0.5f + (i % 8) * 0.4f, 0f, 0.5f + (i / 8) * 0.4f), radius: 0.1f));
        }

        var all = new Collider[64];
        // No step has run yet, so newly created colliders must already be found. The farthest
        // centres are about 2.1 from the query's, well inside its radius of 3.
        Assert.Equal(60, host.Runtime.Physics.OverlapSphere(new Vector3(2f, 0f, 2f), 3f, all));
        // Distinct names show that no collider is listed twice, which the count alone would not.
        Assert.Equal(60, all.Take(60).Select(c => c.Object.Name).Distinct().Count());

        // The last ones move out, then the first one.
        for (int i = 59; i >= 40; i--)
        {
            crowd[i].Transform.Position = new Vector3(30f + i, 0f, 30f);
        }

        crowd[0].Transform.Position = new Vector3(-20f, 0f, -20f);
        // Moves from outside are taken up at the next frame's first query.
        host.Step();
        Assert.Equal(39, host.Runtime.Physics.OverlapSphere(new Vector3(2f, 0f, 2f), 3f, all));
        Assert.Equal(1, host.Runtime.Physics.OverlapSphere(new Vector3(85f, 0f, 30f), 0.2f, all));
        Assert.Equal("s55", all[0].Object.Name);
        Assert.Equal(1, host.Runtime.Physics.OverlapSphere(new Vector3(-20f, 0f, -20f), 0.2f, all));
        Assert.Equal("s0", all[0].Object.Name);
    }

    /// <summary>
    /// Shape, layer and trigger flag repeat every 3, 5 and 7 colliders, so all 105 combinations
    /// occur among the 400. The centres range slightly wider than the crowd, so some queries hang
    /// over its edge.
    /// </summary>
    [Fact]
    public void Mixed_shapes_layers_and_triggers_are_found_exactly_as_a_full_scan_finds_them()
    {
        // Dense enough that buckets spill, and query sizes that cover one to three cells a side.
        var random = new Random(9);
        var colliders = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var obj = host.Runtime.CreateObject("c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(((float)random.NextDouble() - 0.5f) * 24f, (float)random.NextDouble() * 2f, ((float)random.NextDouble() - 0.5f) * 24f));
            obj.Layer = i % 5;
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<SphereCollider>(),
                1 => obj.AddComponent<CapsuleCollider>(),
                _ => obj.AddComponent<BoxCollider>(),
            };
            if (c is BoxCollider box)
            {
                box.Size = new Vector3(0.5f + (float)random.NextDouble() * 3f, 1f, 0.5f + (float)random.NextDouble());
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            }

            c.IsTrigger = i % 7 == 0;
            colliders.Add(c);
        }

        host.Step();
        var found = new Collider[colliders.Count];
        var expected = new List<Collider>();
        for (int q = 0; q < 600; q++)
        {
            var center = new Vector3(((float)random.NextDouble() - 0.5f) * 26f, (float)random.NextDouble() * 3f - 0.5f, ((float)random.NextDouble() - 0.5f) * 26f);
            float radius = 0.05f + (float)random.NextDouble() * (q % 4 == 0 ? 5f : 2f);
            // Every third query takes all layers and the others take two: q = 4 gives layers 4 and
            // 1.
            int mask = q % 3 == 0 ? PhysicsWorld.AllLayers : (1 << (q % 5)) | (1 << ((q + 2) % 5));
            bool triggers = q % 2 == 0;
            expected.Clear();
            foreach (var c in colliders)
            {
                // Applies the trigger, layer and shape rules to every collider in creation order,
                // giving the list the engine must match entry by entry.
                if ((triggers || !c.IsTrigger) && (mask & (1 << c.Object.Layer)) != 0 && ShapeMath.SphereOverlaps(c.Shape, center, radius))
                {
                    expected.Add(c);
                }
            }

            int count = host.Runtime.Physics.OverlapSphere(center, radius, found, mask, triggers);
            Assert.Equal(expected, found.Take(count));
            Assert.Equal(expected.Count > 0, host.Runtime.Physics.CheckSphere(center, radius, mask, triggers));
        }
    }

    [Fact]
    public void A_buffer_of_a_narrower_collider_type_takes_what_fits_and_refuses_the_rest()
    {
        Sphere("a", Vector3.Zero);
        Sphere("b", new Vector3(0.5f, 0f, 0f));
        // Array covariance lets a SphereCollider[] pass as a Collider[], but the runtime checks
        // each store. Spheres fit; storing the box throws. Four places are enough for all three
        // colliders, so room is not the cause.
        var spheres = new SphereCollider[4];
        Assert.Equal(2, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, spheres));
        Assert.Equal(new[] { "a", "b" }, spheres.Take(2).Select(c => c.Object.Name));

        var wall = host.Runtime.CreateObject("wall", new Vector3(0f, 0f, 1f));
        wall.AddComponent<BoxCollider>();
        Assert.Throws<ArrayTypeMismatchException>(() => host.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, spheres));
    }
}
