using System.Numerics;
using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// 1,600 agents on a 200 x 200 level with shelves, all chasing a target that walks a circle at the
/// player's speed: each frame every agent is given the target's position again, as the chase does.
/// Every enemy carries a capsule collider, and one ground check per frame makes the physics world
/// pick up their moves. The crowd is stepped one agent after another or in parallel chunks on the
/// shared simulation pass; both give the same positions.
/// </summary>
[MemoryDiagnoser]
public class NavigationCrowdBenchmarks
{
    private const int AgentCount = 1600;
    private const float Half = 100f;
    private const float Frame = 1f / 60f;

    private readonly NavigationAgent[] agents = new NavigationAgent[AgentCount];
    private HeadlessHost host = null!;
    private float angle;

    [Params(false, true)]
    public bool InChunks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 5);
        var runtime = host.Runtime;
        runtime.Navigation.ParallelFrom = InChunks ? 1 : int.MaxValue;
        var ground = runtime.CreateObject("ground", Vector3.Zero);
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(2f * Half, 2f * Half);

        // Rows of shelves, as in a market hall.
        for (int row = -4; row <= 4; row++)
        {
            for (int column = -4; column <= 4; column++)
            {
                if ((row + column) % 3 == 0)
                {
                    continue;
                }

                var shelf = runtime.CreateObject("shelf", new Vector3(column * 20f, 1f, row * 20f + 5f));
                shelf.AddComponent<BoxCollider>().Size = new Vector3(12f, 2f, 2f);
            }
        }

        var surface = runtime.CreateObject("surface", Vector3.Zero).AddComponent<NavigationSurface>();
        surface.Size = new Vector3(2f * Half, 10f, 2f * Half);
        surface.Bake();

        var random = new Random(17);
        for (int i = 0; i < AgentCount; i++)
        {
            NavigationHit hit;
            do
            {
                var point = new Vector3(((float)random.NextDouble() * 2f - 1f) * Half, 0f, ((float)random.NextDouble() * 2f - 1f) * Half);
                runtime.Navigation.SamplePosition(point, 1f, NavigationAreas.All, out hit);
            }
            while (!hit.Hit);

            var enemy = runtime.CreateObject("enemy", hit.Position);
            enemy.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            var agent = enemy.AddComponent<NavigationAgent>();
            agent.Speed = 3.2f;
            agent.Acceleration = 8f;
            agent.Radius = 0.4f;
            agents[i] = agent;
        }

        host.Step(Frame);

        // Reach the steady state of a long run: the crowd has formed and circled, and every buffer
        // has grown to what it needs.
        for (int i = 0; i < 9000; i++)
        {
            OneFrame();
        }
    }

    /// <summary>One frame of the game: every agent re-targets, then the engine steps.</summary>
    [Benchmark]
    public void OneFrame()
    {
        angle += 3f / 40f * Frame;
        var target = new Vector3(MathF.Cos(angle) * 40f, 0f, MathF.Sin(angle) * 40f);
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i].SetDestination(target);
        }

        host.Step(Frame);
        host.Runtime.Physics.CheckSphere(target, 0.28f, PhysicsWorld.AllLayers, includeTriggers: false);
    }
}
