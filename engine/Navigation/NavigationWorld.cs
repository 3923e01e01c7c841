using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The navigation meshes of the running scene and the agents on them. Each frame the agents take
/// over outside moves, the queued path searches run (up to a budget of searched cells, the rest
/// wait for the next frame with their path still pending), then agents steer, push each other
/// apart and are kept on the mesh.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Cells path searches may expand per frame before the remaining requests wait.</summary>
    internal const int DefaultSearchBudget = 12_000;

    private const int BucketCount = 4096;

    // Agents this close to a neighbour count as touching it when deciding whether they have arrived.
    private const float ContactMargin = 0.05f;

    private readonly Runtime runtime;
    private readonly List<NavigationSurface> surfaces = new();
    private readonly List<NavigationAgent> agents = new();
    private readonly Queue<NavigationAgent> requests = new();
    private readonly int[] buckets = new int[BucketCount];
    private int[] nextInBucket = new int[256];
    private Vector3[] corrections = new Vector3[256];

    internal NavigationWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal int SearchBudget { get; set; } = DefaultSearchBudget;

    /// <summary>Path searches run so far.</summary>
    internal int SearchCount { get; private set; }

    /// <summary>
    /// The mesh point nearest <paramref name="point"/> within <paramref name="maxDistance"/> in an
    /// area of <paramref name="areaMask"/>. Without one, the hit's position is infinite and false
    /// is returned.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavigationHit hit)
    {
        hit = NavigationGrid.Miss();
        EnsureBaked();
        bool found = false;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var grid = surfaces[i].Grid;
            if (grid is not null && grid.Sample(point, maxDistance, areaMask, out var candidate) && candidate.Distance < hit.Distance)
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    internal void AddSurface(NavigationSurface surface)
    {
        if (!surfaces.Contains(surface))
        {
            surfaces.Add(surface);
        }
    }

    internal void RemoveSurface(NavigationSurface surface) => surfaces.Remove(surface);

    internal void OnSurfaceBaked(NavigationSurface surface)
    {
        // Paths over the old mesh are void: everyone searches again.
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Warp(agents[i].Transform.Position);
        }
    }

    internal void AddAgent(NavigationAgent agent)
    {
        if (agent.WorldIndex >= 0)
        {
            return;
        }

        agent.WorldIndex = agents.Count;
        agents.Add(agent);
    }

    internal void RemoveAgent(NavigationAgent agent)
    {
        int index = agent.WorldIndex;
        if (index < 0)
        {
            return;
        }

        int last = agents.Count - 1;
        if (index != last)
        {
            agents[index] = agents[last];
            agents[index].WorldIndex = index;
        }

        agents.RemoveAt(last);
        agent.WorldIndex = -1;
    }

    internal void RequestPath(NavigationAgent agent)
    {
        if (!agent.Queued)
        {
            agent.Queued = true;
            requests.Enqueue(agent);
        }
    }

    internal INavigationMesh? MeshAt(Vector3 point)
    {
        EnsureBaked();
        NavigationGrid? fallback = null;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var grid = surfaces[i].Grid;
            if (grid is null)
            {
                continue;
            }

            if (grid.Covers(point))
            {
                return grid;
            }

            fallback ??= grid;
        }

        return fallback;
    }

    private void EnsureBaked()
    {
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (surfaces[i].Grid is null)
            {
                surfaces[i].Grid = NavigationGrid.Bake(surfaces[i]);
            }
        }
    }

    internal void Step()
    {
        if (agents.Count == 0)
        {
            requests.Clear();
            return;
        }

        float dt = runtime.Clock.Delta;
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].BeginStep(this);
        }

        int expansions = 0;
        int searched = 0;
        while (requests.Count > 0 && (expansions < SearchBudget || searched == 0))
        {
            var agent = requests.Dequeue();
            if (agent.WorldIndex >= 0)
            {
                agent.Plan(ref expansions);
                searched++;
                SearchCount++;
            }
            else
            {
                agent.Queued = false;
            }
        }

        if (dt <= 0f)
        {
            return;
        }

        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Steer(dt);
        }

        Separate();
        bool moved = false;
        for (int i = 0; i < agents.Count; i++)
        {
            moved |= agents[i].Commit(dt);
        }

        if (moved && runtime.HasPhysics)
        {
            runtime.Physics.MarkMoved();
        }
    }

    /// <summary>Pushes overlapping agents apart by half the overlap each, found through a hash of their cells.</summary>
    private void Separate()
    {
        int count = agents.Count;
        if (nextInBucket.Length < count)
        {
            nextInBucket = new int[Math.Max(count, nextInBucket.Length * 2)];
            corrections = new Vector3[nextInBucket.Length];
        }

        float maxRadius = 0.1f;
        for (int i = 0; i < count; i++)
        {
            maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        }

        float cell = maxRadius * 2f + ContactMargin;
        for (int iteration = 0; iteration < 2; iteration++)
        {
            Array.Fill(buckets, -1);
            for (int i = 0; i < count; i++)
            {
                var p = agents[i].NextPosition;
                int b = Bucket((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));
                nextInBucket[i] = buckets[b];
                buckets[b] = i;
            }

            for (int i = 0; i < count; i++)
            {
                var agent = agents[i];
                var p = agent.NextPosition;
                int cx = (int)MathF.Floor(p.X / cell);
                int cz = (int)MathF.Floor(p.Z / cell);
                var correction = Vector3.Zero;
                bool touchesArrived = false;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        for (int j = buckets[Bucket(cx + dx, cz + dz)]; j >= 0; j = nextInBucket[j])
                        {
                            if (j == i)
                            {
                                continue;
                            }

                            var other = agents[j];
                            var q = other.NextPosition;
                            float ox = p.X - q.X;
                            float oz = p.Z - q.Z;
                            float minDistance = agent.Radius + other.Radius;
                            float d2 = ox * ox + oz * oz;
                            float contact = minDistance + ContactMargin;
                            if (d2 >= contact * contact || MathF.Abs(p.Y - q.Y) > (agent.Height + other.Height) * 0.5f)
                            {
                                continue;
                            }

                            if (other.GoalNode == agent.GoalNode && agent.GoalNode >= 0 && (other.Arrived || other.CrowdArrived || agent.Remaining < contact))
                            {
                                touchesArrived = true;
                            }

                            if (d2 >= minDistance * minDistance)
                            {
                                continue;
                            }

                            float d = MathF.Sqrt(d2);
                            Vector3 away;
                            if (d > 1e-5f)
                            {
                                away = new Vector3(ox / d, 0f, oz / d);
                            }
                            else
                            {
                                // Same spot: split them along a direction fixed by their order.
                                float angle = (i < j ? i : j) * 2.39996f;
                                away = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (i < j ? 1f : -1f);
                            }

                            correction += away * ((minDistance - d) * 0.5f);
                        }
                    }
                }

                corrections[i] = correction;
                if (iteration == 0)
                {
                    // Crowding the goal behind someone who is already there counts as arriving; once
                    // the crowd moves off, the agent walks on.
                    agent.CrowdArrived = touchesArrived && agent.HasPath && !agent.PathPending;
                }
            }

            for (int i = 0; i < count; i++)
            {
                agents[i].NextPosition += corrections[i];
            }
        }
    }

    private static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (BucketCount - 1));
}
