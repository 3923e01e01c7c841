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

    // Agents this close to a neighbour count as touching it when deciding whether they have arrived.
    private const float ContactMargin = 0.05f;

    private readonly Runtime runtime;
    private readonly List<NavigationSurface> surfaces = new();
    private readonly List<NavigationAgent> agents = new();
    private readonly Queue<NavigationAgent> requests = new();
    private readonly CrowdState crowd = new();
    private readonly CellGrid cells = new();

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
        // Each agent that moves hands its own colliders to the physics hash.
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Commit(dt);
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart by half the overlap each. Neighbours are found through a grid
    /// of cells one contact wide, each agent listed once in its own cell, so an agent looks only at
    /// the agents of the nine cells around it. Corrections sum neighbours cell by cell, newest agent
    /// first within a cell.
    /// </summary>
    private void Separate()
    {
        int count = agents.Count;
        crowd.Load(agents);
        float maxRadius = 0.1f;
        for (int i = 0; i < count; i++)
        {
            maxRadius = MathF.Max(maxRadius, crowd.Radius[i]);
        }

        float cell = maxRadius * 2f + ContactMargin;
        var positions = crowd.Positions;
        var radius = crowd.Radius;
        var height = crowd.Height;
        var goal = crowd.Goal;
        var arrived = crowd.Arrived;
        var crowdArrived = crowd.CrowdArrived;
        var remaining = crowd.Remaining;
        var corrections = crowd.Corrections;
        for (int iteration = 0; iteration < 2; iteration++)
        {
            cells.Build(positions, count, cell);
            var order = cells.Order;
            for (int i = 0; i < count; i++)
            {
                var p = positions[i];
                int cx = (int)MathF.Floor(p.X / cell);
                int cz = (int)MathF.Floor(p.Z / cell);
                var correction = Vector3.Zero;
                bool touchesArrived = false;
                float ownRadius = radius[i];
                float ownHeight = height[i];
                int ownGoal = goal[i];
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (!cells.TryGetRange(cx + dx, cz + dz, out int first, out int end))
                        {
                            continue;
                        }

                        for (int k = first; k < end; k++)
                        {
                            int j = order[k];
                            if (j == i)
                            {
                                continue;
                            }

                            var q = positions[j];
                            float ox = p.X - q.X;
                            float oz = p.Z - q.Z;
                            float minDistance = ownRadius + radius[j];
                            float d2 = ox * ox + oz * oz;
                            float contact = minDistance + ContactMargin;
                            if (d2 >= contact * contact || MathF.Abs(p.Y - q.Y) > (ownHeight + height[j]) * 0.5f)
                            {
                                continue;
                            }

                            if (goal[j] == ownGoal && ownGoal >= 0 && (arrived[j] || crowdArrived[j] || remaining[i] < contact))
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
                    crowdArrived[i] = touchesArrived && crowd.Planned[i];
                }
            }

            for (int i = 0; i < count; i++)
            {
                positions[i] += corrections[i];
            }
        }

        crowd.Store(agents);
    }

}
