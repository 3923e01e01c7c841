using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

/// <summary>
/// A crowd stepped side by side writes its transforms in the pass and hands its colliders to the
/// physics hash on the stepping thread as chunks finish: the physics world must see the same crowd,
/// in the same order, as when the crowd is stepped one agent after another, and the change stamps
/// must still order the writes.
/// </summary>
public sealed class CrowdCommitTests
{
    [Fact]
    public void Side_by_side_the_physics_hash_sees_what_it_sees_one_by_one()
    {
        using var pass = new ParallelPass(3, "Navigation commit test pass");
        var alone = Overlaps(pass: null);
        var sideBySide = Overlaps(pass);
        Assert.Equal(alone.Count, sideBySide.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.True(alone[i] == sideBySide[i], $"query {i}: {alone[i]} one by one, {sideBySide[i]} side by side");
        }
    }

    [Fact]
    public void Side_by_side_the_hash_holds_the_very_shapes_it_reads_one_by_one()
    {
        using var pass = new ParallelPass(3, "Navigation commit test pass");
        var alone = Shapes(pass: null);
        var sideBySide = Shapes(pass);
        Assert.Equal(alone.Count, sideBySide.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.True(alone[i] == sideBySide[i], $"shape {i}: {alone[i]} one by one, {sideBySide[i]} side by side");
        }
    }

    [Fact]
    public void Colliders_meddled_with_between_the_step_and_the_next_query_end_up_as_one_by_one()
    {
        using var pass = new ParallelPass(3, "Navigation commit test pass");
        var alone = Meddled(pass: null);
        var sideBySide = Meddled(pass);
        Assert.Equal(alone.Count, sideBySide.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.True(alone[i] == sideBySide[i], $"query {i}: {alone[i]} one by one, {sideBySide[i]} side by side");
        }
    }

    [Fact]
    public void Writes_of_the_pass_are_newer_than_before_and_older_than_after()
    {
        using var pass = new ParallelPass(3, "Navigation commit test pass");
        var level = Crowd(pass, out var agents, out var hall);
        foreach (var agent in agents)
        {
            agent.SetDestination(new Vector3(12f, 0f, 12f));
        }

        level.Host.StepFrames(10, 1f / 60f);
        var before = agents.Select(a => a.Transform.Version).ToArray();
        var limbs = agents.Select(a => a.Transform.GetChild(0).LocalToWorld.Translation).ToArray();
        var written = agents.Select(a => a.Transform.Position).ToArray();
        long older = level.Runtime.CreateObject("before", Vector3.Zero).Transform.Version;
        level.Host.Step(1f / 60f);
        var after = level.Runtime.CreateObject("after", Vector3.Zero);
        after.Transform.Position = Vector3.One;

        int moved = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var transform = agents[i].Transform;
            if (transform.Position == written[i])
            {
                Assert.Equal(before[i], transform.Version);
                continue;
            }

            moved++;
            Assert.InRange(transform.Version, older + 1, after.Transform.Version - 1);

            // A limb's cached world matrix follows its agent's write.
            var limb = transform.GetChild(0);
            Assert.NotEqual(limbs[i], limb.LocalToWorld.Translation);
            Assert.True(Vector3.Distance(limb.Position, limb.LocalToWorld.Translation) < 1e-4f);
        }

        Assert.True(moved > agents.Count / 2, $"only {moved} of {agents.Count} agents moved");

        // A parent moved after the step still makes its children newer than the pass's writes.
        hall.Transform.Position += Vector3.UnitX;
        Assert.True(agents[0].Transform.Version > after.Transform.Version);
    }

    [Fact]
    public void Agents_made_to_ride_on_others_mid_run_are_stepped_one_by_one()
    {
        using var pass = new ParallelPass(3, "Navigation commit test pass");
        var level = Crowd(pass, out var agents, out var hall);
        var navigation = level.Runtime.Navigation;
        var holder = level.Runtime.CreateObject("holder", Vector3.Zero);
        agents[7].Transform.SetParent(holder.Transform);
        var steps = new List<bool>();
        void Step()
        {
            level.Host.Step(1f / 60f);
            steps.Add(navigation.SteppedOneByOne);
        }

        Step();
        agents[5].Transform.SetParent(agents[300].Transform);
        Step();
        Step();
        agents[5].Transform.SetParent(hall.Transform);
        Step();
        holder.Transform.SetParent(agents[3].Transform);
        Step();
        holder.Transform.SetParent(null);
        Step();
        // An agent joining on the holder carries the one standing in it, and stops when it leaves.
        var carrier = holder.AddComponent<NavigationAgent>();
        Step();
        carrier.Enabled = false;
        Step();
        Assert.Equal(new[] { false, true, true, false, true, false, true, false }, steps);
    }

    /// <summary>Every trigger contact as it began, in the order the hash gives them, and every frame what a few spheres touch.</summary>
    private static List<string> Overlaps(ParallelPass? pass)
    {
        var level = Crowd(pass, out var agents, out _);
        var results = new Collider[64];
        var seen = new List<string>();
        var recorders = new List<ContactRecorder>();
        level.Runtime.Objects.FindAllOfType(recorders);
        foreach (var recorder in recorders)
        {
            recorder.Into = seen;
        }

        for (int frame = 0; frame < 240; frame++)
        {
            var target = new Vector3(MathF.Cos(frame * 0.02f) * 8f, 0f, MathF.Sin(frame * 0.02f) * 8f);
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(i % 3 == 0 ? -target : target);
            }

            level.Host.Step(1f / 60f);
            for (int q = 0; q < 6; q++)
            {
                var center = agents[q * 37 % agents.Count].Transform.Position;
                int found = level.Runtime.Physics.OverlapSphere(center, 1.5f, results);
                seen.Add(string.Join(",", results.Take(found).Select(c => c.Object.Id)));
            }
        }

        return seen;
    }

    /// <summary>
    /// After each step, before the next query, agents are moved from outside, capsules change size or
    /// are switched off and on, and other colliders leave so that the last ones change slots; then the
    /// hash's buckets are read in their own order (a gather) and every capsule's shape as the hash holds it.
    /// </summary>
    private static List<string> Meddled(ParallelPass? pass)
    {
        var level = Crowd(pass, out var agents, out _);
        var runtime = level.Runtime;
        var capsules = agents.Select(a => a.Object.GetComponent<CapsuleCollider>()!).ToList();
        var posts = new List<BoxCollider>();
        for (int i = 0; i < 30; i++)
        {
            var post = runtime.CreateObject("post", new Vector3(i - 15f, 1f, -14f)).AddComponent<BoxCollider>();
            post.Size = new Vector3(0.2f, 2f, 0.2f);
            posts.Add(post);
        }

        var nearby = new List<Collider>();
        var seen = new List<string>();
        int n = agents.Count;
        for (int frame = 0; frame < 90; frame++)
        {
            var target = new Vector3(MathF.Cos(frame * 0.03f) * 8f, 0f, MathF.Sin(frame * 0.03f) * 8f);
            for (int i = 0; i < n; i++)
            {
                agents[i].SetDestination(i % 3 == 0 ? -target : target);
            }

            level.Host.Step(1f / 60f);
            for (int k = 0; k < 5; k++)
            {
                agents[(frame * 7 + k * 61) % n].Transform.Position += new Vector3(frame % 2 == 0 ? 2.1f : -1.3f, 0f, 0.4f);
                var resized = capsules[(frame * 11 + k * 53) % n];
                resized.Radius = resized.Radius > 0.33f ? 0.31f : 0.35f;
                var switched = capsules[(frame * 13 + k * 47) % n];
                switched.Enabled = false;
                if (k % 2 == 0)
                {
                    switched.Enabled = true;
                }
            }

            if (frame < posts.Count)
            {
                // The world's last collider takes the leaving one's slot.
                posts[frame].Enabled = false;
            }

            for (int q = 0; q < 4; q++)
            {
                var center = agents[(frame * 5 + q * 97) % n].Transform.Position;
                nearby.Clear();
                runtime.Physics.Gather(center - new Vector3(4f), center + new Vector3(4f), nearby);
                seen.Add(string.Join(",", nearby.Select(c => $"{c.Object.Id}/{Bits(c.Shape)[..16]}")));
            }

            // Held shapes may lag a move from outside until the next frame's first query, alike both ways.
            seen.Add(string.Join(",", capsules.Where(c => c.Enabled).Select(c => Bits(c.Shape))));
            foreach (var capsule in capsules)
            {
                capsule.Enabled = true;
            }
        }

        return seen;
    }

    /// <summary>
    /// Every frame the bits of every capsule's shape as the hash holds it, in a scaled, turned hall;
    /// each must also be the shape read from its transform right then.
    /// </summary>
    private static List<string> Shapes(ParallelPass? pass)
    {
        var level = Crowd(pass, out var agents, out var hall);
        hall.Transform.LocalScale = new Vector3(1.15f, 0.85f, 1.15f);
        var seen = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            var target = new Vector3(MathF.Cos(frame * 0.03f) * 8f, 0f, MathF.Sin(frame * 0.03f) * 8f);
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(i % 3 == 0 ? -target : target);
            }

            level.Host.Step(1f / 60f);
            for (int i = 0; i < agents.Count; i++)
            {
                var capsule = agents[i].Object.GetComponent<CapsuleCollider>()!;
                string held = Bits(capsule.Shape);
                Assert.Equal(Bits(capsule.ComputeShape()), held);
                seen.Add(held);
            }
        }

        return seen;
    }

    private static string Bits(WorldShape shape) =>
        Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in shape)));

    private sealed class ContactRecorder : Component
    {
        public List<string>? Into;

        protected internal override void OnTriggerEnter(SceneObject other) =>
            Into?.Add($"{Runtime.Clock.FrameCount}:{Object.Id}>{other.Id}");
    }

    /// <summary>Agents with a capsule each (every fifth with a trigger sphere on a limb) in a turned hall object.</summary>
    private static NavigationFixture Crowd(ParallelPass? pass, out List<NavigationAgent> agents, out SceneObject hall)
    {
        var level = new NavigationFixture(size: 40f, seed: 5);
        level.Wall(new Vector3(0f, 1f, 4f), new Vector3(8f, 2f, 1f));
        level.Bake();
        var runtime = level.Runtime;
        var navigation = runtime.Navigation;
        if (pass is not null)
        {
            navigation.Pass = pass;
            navigation.ParallelFrom = 1;
        }
        else
        {
            navigation.ParallelFrom = int.MaxValue;
        }

        hall = runtime.CreateObject("hall", new Vector3(1.5f, 0f, -0.75f));
        hall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var random = new Random(7);
        agents = new List<NavigationAgent>();
        for (int i = 0; i < 400; i++)
        {
            var point = new Vector3(((float)random.NextDouble() * 2f - 1f) * 15f, 0f, ((float)random.NextDouble() * 2f - 1f) * 15f);
            var agent = level.Agent(point, speed: 3f + (float)random.NextDouble());
            agent.Radius = 0.35f;
            agent.Transform.SetParent(hall.Transform);
            agent.Object.AddComponent<CapsuleCollider>().Radius = 0.35f;
            var limb = runtime.CreateObject("limb", Vector3.Zero);
            limb.Transform.SetParent(agent.Transform, keepWorld: false);
            limb.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            if (i % 5 == 0)
            {
                var sensor = limb.AddComponent<SphereCollider>();
                sensor.Radius = 0.6f;
                sensor.IsTrigger = true;
                limb.AddComponent<ContactRecorder>();
            }

            agents.Add(agent);
        }

        level.Host.Step(1f / 60f);
        return level;
    }
}
