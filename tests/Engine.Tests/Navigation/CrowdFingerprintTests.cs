using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

/// <summary>
/// A seeded crowd walked for thousands of frames must end exactly where it always has: every
/// position, rotation and remaining distance goes into one hash per run. The crowd chases a moving
/// target round shelves, roams between sampled points, is held, pushed from outside and re-targeted,
/// so steering, path following, separation, arrival in a crowd and the mesh walk all count.
/// </summary>
public sealed class CrowdFingerprintTests
{
    private const int Frames = 2_400;
    private const ulong HeldHash = 0x784E19470534B3B4UL;

    public enum Layout
    {
        /// <summary>Every agent's object stands at the root of the scene.</summary>
        Roots,

        /// <summary>Every agent's object stands in a turned and shifted hall object, as enemies do.</summary>
        Held,

        /// <summary>Every third agent rides on the one before it.</summary>
        Carried,
    }

    [Theory]
    [InlineData(Layout.Roots, 0, 0x1CE3E1057853DD8AUL)]
    [InlineData(Layout.Roots, 1, 0x1CE3E1057853DD8AUL)]
    [InlineData(Layout.Roots, 6, 0x1CE3E1057853DD8AUL)]
    [InlineData(Layout.Roots, -1, 0x1CE3E1057853DD8AUL)]
    [InlineData(Layout.Held, 3, HeldHash)]
    [InlineData(Layout.Held, -1, HeldHash)]
    [InlineData(Layout.Carried, 3, 0xCF82F1832A5CC611UL)]
    [InlineData(Layout.Carried, -1, 0xCF82F1832A5CC611UL)]
    public void A_seeded_crowd_walks_exactly_as_before(Layout layout, int workers, ulong expected)
    {
        // -1: stepped as the game steps it, with the world's own choice of pass; otherwise in
        // chunks on a pass of that many workers.
        using var pass = workers >= 0 ? new ParallelPass(workers, "Navigation test pass") : null;
        ulong hash = Run(layout, pass);
        Assert.Equal($"{expected:X16}", $"{hash:X16}");
    }

    // Small agents crowd a shared goal and wide ones press in after them: a wide agent then touches
    // more agents below it than are noted in the pass, and they are looked up again when its arrival
    // is decided.
    [Theory]
    [InlineData(0, 0x7F4F52FB712585D9UL)]
    [InlineData(3, 0x7F4F52FB712585D9UL)]
    [InlineData(-1, 0x7F4F52FB712585D9UL)]
    public void Wide_agents_pressing_into_a_crowd_settle_exactly_as_before(int workers, ulong expected)
    {
        using var pass = workers >= 0 ? new ParallelPass(workers, "Navigation test pass") : null;
        var level = new NavigationFixture(size: 30f, seed: 3);
        level.Bake();
        var runtime = level.Runtime;
        if (pass is not null)
        {
            runtime.Navigation.Pass = pass;
            runtime.Navigation.ParallelFrom = 1;
        }

        var goal = new Vector3(2f, 0f, -1f);
        var random = new Random(31);
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 260; i++)
        {
            bool wide = i >= 220;
            float angle = (float)random.NextDouble() * MathF.Tau;
            float distance = wide ? 4f + (float)random.NextDouble() * 3f : (float)random.NextDouble() * 3f;
            var agent = level.Agent(goal + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance), speed: 2f + (float)random.NextDouble());
            agent.Radius = wide ? 1.1f + (float)random.NextDouble() * 0.3f : 0.18f + (float)random.NextDouble() * 0.05f;
            agent.StoppingDistance = i % 4 == 0 ? 0.5f : 0f;
            agents.Add(agent);
        }

        level.Host.Step(1f / 60f);
        ulong hash = 14695981039346656037UL;
        for (int frame = 0; frame < 240; frame++)
        {
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(goal + new Vector3(frame % 90 < 45 ? 0f : 0.3f, 0f, 0f));
            }

            level.Host.Step(1f / 60f);
            for (int i = 0; i < agents.Count; i++)
            {
                var position = agents[i].Transform.Position;
                hash = Mix(hash, position.X);
                hash = Mix(hash, position.Z);
                hash = Mix(hash, agents[i].CrowdArrived ? 1f : 0f);
            }
        }

        Assert.Equal($"{expected:X16}", $"{hash:X16}");
    }

    private static ulong Run(Layout layout, ParallelPass? pass)
    {
        bool nested = layout == Layout.Carried;
        var level = new NavigationFixture(size: 60f, seed: 11);
        if (pass is not null)
        {
            // Chunks of the crowd side by side, however small it is.
            level.Runtime.Navigation.Pass = pass;
            level.Runtime.Navigation.ParallelFrom = 1;
        }

        for (int row = -2; row <= 2; row++)
        {
            for (int column = -2; column <= 2; column++)
            {
                if ((row + column) % 2 == 0)
                {
                    level.Wall(new Vector3(column * 11f, 1f, row * 11f + 3f), new Vector3(6f, 2f, 1.5f));
                }
            }
        }

        level.Bake();
        var runtime = level.Runtime;
        var random = new Random(23);
        var holder = runtime.CreateObject("holder", new Vector3(0.25f, 0f, -0.5f));
        var hall = runtime.CreateObject("hall", new Vector3(-1.5f, 0f, 2.25f));
        hall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var agents = new List<NavigationAgent>();
        int count = nested ? 120 : 320;
        for (int i = 0; i < count; i++)
        {
            NavigationHit hit;
            do
            {
                var point = new Vector3(((float)random.NextDouble() * 2f - 1f) * 28f, 0f, ((float)random.NextDouble() * 2f - 1f) * 28f);
                runtime.Navigation.SamplePosition(point, 1f, NavigationAreas.All, out hit);
            }
            while (!hit.Hit);

            var agent = level.Agent(hit.Position, speed: 2.5f + (float)random.NextDouble() * 2f);
            agent.Radius = 0.3f + (float)random.NextDouble() * 0.25f;
            agent.StoppingDistance = i % 4 == 0 ? 1.2f : 0f;
            agent.Acceleration = 6f + (float)random.NextDouble() * 6f;
            agent.AngularSpeed = 90f + (float)random.NextDouble() * 200f;
            if (nested)
            {
                // Every third agent rides on the one before it, the rest stand in a holder.
                agent.Transform.SetParent(i % 3 == 2 ? agents[i - 1].Transform : holder.Transform);
            }
            else if (layout == Layout.Held)
            {
                agent.Transform.SetParent(hall.Transform);
            }

            agents.Add(agent);
        }

        level.Host.Step(1f / 60f);
        ulong hash = 14695981039346656037UL;
        float angle = 0f;
        for (int frame = 0; frame < Frames; frame++)
        {
            angle += 0.6f / 60f;
            var target = new Vector3(MathF.Cos(angle) * 18f, 0f, MathF.Sin(angle) * 18f);
            for (int i = 0; i < agents.Count; i++)
            {
                var agent = agents[i];
                switch (i % 5)
                {
                    case 0:
                    case 1:
                        // Chasers: given the target every frame, as the game's chase does.
                        agent.SetDestination(target);
                        break;
                    case 2:
                        // Roamers: a new sampled point once there.
                        if (!agent.PathPending && agent.RemainingDistance < 0.5f)
                        {
                            var point = runtime.Random.InsideUnitSphere * 20f + agent.Transform.Position;
                            runtime.Navigation.SamplePosition(point, 20f, NavigationAreas.All, out var sampled);
                            agent.SetDestination(sampled.Position);
                        }

                        break;
                    case 3:
                        // Gatherers: all to one corner, so the crowd there counts as arrived.
                        if (frame % 600 == 0)
                        {
                            agent.SetDestination(frame % 1200 == 0 ? new Vector3(20f, 0f, 20f) : new Vector3(-20f, 0f, -18f));
                        }

                        break;
                    default:
                        // Held now and then, and pushed from outside now and then.
                        agent.IsStopped = frame % 300 < 60;
                        if (frame % 450 == i % 450)
                        {
                            agent.Transform.Position += new Vector3(0.7f, 0.4f, -0.3f);
                        }

                        if (frame % 200 == 0)
                        {
                            agent.SetDestination(target * -1f);
                        }

                        break;
                }
            }

            level.Host.Step(1f / 60f);
            for (int i = 0; i < agents.Count; i++)
            {
                var t = agents[i].Transform;
                hash = Mix(hash, t.Position.X);
                hash = Mix(hash, t.Position.Y);
                hash = Mix(hash, t.Position.Z);
                hash = Mix(hash, t.Rotation.Y);
                hash = Mix(hash, t.Rotation.W);
                hash = Mix(hash, agents[i].RemainingDistance);
            }
        }

        return hash;
    }

    private static ulong Mix(ulong hash, float value)
    {
        hash ^= (uint)BitConverter.SingleToInt32Bits(value);
        return hash * 1099511628211UL;
    }
}
