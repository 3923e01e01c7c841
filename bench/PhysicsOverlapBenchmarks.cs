/*
 * Measures sphere overlap queries against a fixed, reproducible scatter of colliders. Setup builds
 * the level and the query centres from one seeded random sequence, steps the host once and runs a
 * full round of queries. The benchmark then repeats that same round on the unchanged scene,
 * reusing one result buffer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// 10,000 sphere overlaps of radius 1.5 among 2,000 colliders spread over a 200 x 200 level, over
/// several launches, since launches differ more than iterations do; each launch's median and
/// worst iteration are listed, since the goal holds for every launch.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 5, warmupCount: 5, iterationCount: 15)]
[MedianColumn]
[MinColumn]
[MaxColumn]
[LaunchSpreadColumn]
public class PhysicsOverlapBenchmarks
{
    private const int ColliderCount = 2000;
    private const int QueryCount = 10_000;
    private const float Half = 100f;

    /// <summary>
    /// Shared by all queries, each of which writes over the last one's hits; only the returned
    /// counts are used.
    /// </summary>
    private readonly Collider[] results = new Collider[32];
    private readonly Vector3[] centers = new Vector3[QueryCount];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        var runtime = host.Runtime;
        var random = new Random(11);
        for (int i = 0; i < ColliderCount; i++)
        {
            var position = new Vector3(Next(random) * Half, 1f, Next(random) * Half);
            var obj = runtime.CreateObject("collider", position);
            // Layer and shape cycle independently, so their pairing repeats every 12 colliders.
            // The shapes come to 667 spheres, 667 capsules and 666 boxes.
            obj.Layer = i % 4;
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                case 1:
                    obj.AddComponent<CapsuleCollider>();
                    break;
                default:
                    obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 2f);
                    // This draws from the same sequence as the positions, so adding or removing a
                    // draw shifts every later collider and query centre.
                    obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
                    break;
            }
        }

        for (int i = 0; i < QueryCount; i++)
        {
            centers[i] = new Vector3(Next(random) * Half, 1f, Next(random) * Half);
        }

        host.Step();
        // An unmeasured round, so that first-call costs fall into the setup.
        Overlaps();
    }

    /// <summary>All queries of one frame.</summary>
    [Benchmark]
    public int Overlaps()
    {
        var physics = host.Runtime.Physics;
        int total = 0;
        for (int i = 0; i < QueryCount; i++)
        {
            total += physics.OverlapSphere(centers[i], 1.5f, results, PhysicsWorld.AllLayers, includeTriggers: true);
        }

        // Returning the sum keeps the queries' results in use, so the work cannot be optimised
        // away.
        return total;
    }

    /// <summary>
    /// Maps 0..1 onto -1..1: a draw of 0.25 gives -0.5, which Half scales to -50.
    /// </summary>
    private static float Next(Random random) => (float)random.NextDouble() * 2f - 1f;
}
