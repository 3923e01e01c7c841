using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Pushes overlapping agents apart by half the overlap each, twice a frame. Neighbours are found
/// through a grid of cells one contact wide, each agent listed once in its own cell, so an agent
/// looks only at the agents of the nine cells around it. Corrections sum neighbours cell by cell,
/// newest agent first within a cell, and are applied once every agent has its own, so agents are
/// worked on in parallel chunks with the same result as one after another.
/// </summary>
internal sealed class CrowdSeparation
{
    // Agents this close to a neighbour count as touching it when deciding whether they have arrived.
    private const float ContactMargin = 0.05f;
    private readonly CellGrid cells = new();

    // What the neighbour loop reads of every candidate, in the grid's order, so the agents of a
    // cell lie side by side in memory, all of one candidate in one place.
    private Candidate[] sorted = new Candidate[256];
    private readonly Action<int, int> firstPush;
    private readonly Action<int, int> secondPush;
    private CrowdState crowd = null!;
    private Action<int, int>? settled;
    private float cell;

    public CrowdSeparation()
    {
        firstPush = PushInCellOrder;
        secondPush = (start, end) =>
        {
            Push(start, end);
            settled?.Invoke(start, end);
        };
    }

    /// <summary>
    /// Separates the first <paramref name="count"/> agents of the crowd and works out which of them
    /// count as arrived because they crowd the goal behind one that is there. The last corrections
    /// are left beside the positions, not added to them: a position plus its correction is where that
    /// agent ends up, and <paramref name="onSettled"/>, if given, is called for each range of agents
    /// as soon as its corrections are known, in the same pass, in chunks of <paramref name="chunk"/>
    /// agents. Without a pass everything runs on the caller.
    /// </summary>
    public void Run(CrowdState state, int count, ParallelPass? pass, int chunk, Action<int, int>? onSettled)
    {
        crowd = state;
        settled = onSettled;
        float maxRadius = 0.1f;
        var radius = state.Radius;
        for (int i = 0; i < count; i++)
        {
            maxRadius = MathF.Max(maxRadius, radius[i]);
        }

        cell = maxRadius * 2f + ContactMargin;
        Sort(count, withGoals: true);
        NavigationWorld.RunChunks(pass, count, chunk, firstPush);
        DecideCrowdArrival(count);
        Apply(count);
        Sort(count, withGoals: false);
        NavigationWorld.RunChunks(pass, count, chunk, secondPush);
    }

    private void Sort(int count, bool withGoals)
    {
        cells.Build(crowd.Positions, count, cell);
        if (sorted.Length < count)
        {
            sorted = new Candidate[Math.Max(count, sorted.Length * 2)];
        }

        var order = cells.Order;
        var positions = crowd.Positions;
        var radius = crowd.Radius;
        var height = crowd.Height;
        var goal = crowd.Goal;
        var arrived = crowd.Arrived;
        var wasCrowdArrived = crowd.WasCrowdArrived;
        var into = sorted;
        for (int k = 0; k < count; k++)
        {
            int j = order[k];
            ref var c = ref into[k];
            c.Position = positions[j];
            c.Radius = radius[j];
            c.Height = height[j];
            c.Index = j;
            if (withGoals)
            {
                c.Goal = goal[j];
                c.Arrived = arrived[j];
                c.WasCrowdArrived = wasCrowdArrived[j];
            }
        }
    }

    private void Apply(int count)
    {
        var positions = crowd.Positions;
        var corrections = crowd.Corrections;
        for (int i = 0; i < count; i++)
        {
            positions[i] += corrections[i];
        }
    }

    /// <summary>
    /// Agents decide in list order, each seeing the decisions of the agents before it and the last
    /// frame's of those after it. The parallel pass noted for every agent whether an arrived neighbour
    /// settles it and which touching agents before it could, so only those few are read here.
    /// </summary>
    private void DecideCrowdArrival(int count)
    {
        var planned = crowd.Planned;
        var touches = crowd.TouchesArrived;
        var lowerCount = crowd.LowerContactCount;
        var lower = crowd.LowerContacts;
        var arrived = crowd.CrowdArrived;
        for (int i = 0; i < count; i++)
        {
            bool value = false;
            if (planned[i])
            {
                if (touches[i])
                {
                    value = true;
                }
                else if (lowerCount[i] > CrowdState.MaxLowerContacts)
                {
                    value = TouchesCrowdArrivedBefore(i);
                }
                else
                {
                    int first = i * CrowdState.MaxLowerContacts;
                    for (int k = first; k < first + lowerCount[i]; k++)
                    {
                        if (arrived[lower[k]])
                        {
                            value = true;
                            break;
                        }
                    }
                }
            }

            arrived[i] = value;
        }
    }

    /// <summary>
    /// The first push, over a range of the grid's order rather than of the agents: the agents of a
    /// cell are worked on one after another, so the ranges of the cells around them are looked up
    /// once per cell and the candidates they read are still at hand. Each agent's sums are the same
    /// whatever order the agents are taken in.
    /// </summary>
    private void PushInCellOrder(int start, int end)
    {
        var remaining = crowd.Remaining;
        var corrections = crowd.Corrections;
        var touches = crowd.TouchesArrived;
        var lowerCounts = crowd.LowerContactCount;
        var lower = crowd.LowerContacts;
        var candidates = sorted;
        var cellX = cells.CellX;
        var cellZ = cells.CellZ;
        Span<int> ranges = stackalloc int[18];
        int rangeCount = 0;
        int lastX = 0;
        int lastZ = 0;
        bool known = false;
        for (int s = start; s < end; s++)
        {
            ref readonly var own = ref candidates[s];
            int i = own.Index;
            int cx = cellX[i];
            int cz = cellZ[i];
            if (!known || cx != lastX || cz != lastZ)
            {
                rangeCount = cells.Around(cx, cz, ranges);
                lastX = cx;
                lastZ = cz;
                known = true;
            }

            var p = own.Position;
            var correction = Vector3.Zero;
            bool touchesArrived = false;
            int lowerCount = 0;
            int lowerFirst = i * CrowdState.MaxLowerContacts;
            float ownRadius = own.Radius;
            float ownHeight = own.Height;
            int ownGoal = own.Goal;
            for (int r = 0; r < rangeCount; r += 2)
            {
                for (int k = ranges[r], to = ranges[r + 1]; k < to; k++)
                {
                    ref readonly var q = ref candidates[k];
                    int j = q.Index;
                    if (j == i)
                    {
                        continue;
                    }

                    float ox = p.X - q.Position.X;
                    float oz = p.Z - q.Position.Z;
                    float minDistance = ownRadius + q.Radius;
                    float d2 = ox * ox + oz * oz;
                    float contact = minDistance + ContactMargin;
                    if (d2 >= contact * contact || MathF.Abs(p.Y - q.Position.Y) > (ownHeight + q.Height) * 0.5f)
                    {
                        continue;
                    }

                    if (q.Goal == ownGoal && ownGoal >= 0)
                    {
                        if (q.Arrived || remaining[i] < contact || (j > i && q.WasCrowdArrived))
                        {
                            touchesArrived = true;
                        }
                        else if (j < i)
                        {
                            // Decided before this agent in the same pass: read once all are known.
                            if (lowerCount < CrowdState.MaxLowerContacts)
                            {
                                lower[lowerFirst + lowerCount] = j;
                            }

                            lowerCount++;
                        }
                    }

                    if (!(d2 >= minDistance * minDistance))
                    {
                        float d = MathF.Sqrt(d2);
                        correction += Away(i, j, ox, oz, d) * ((minDistance - d) * 0.5f);
                    }
                }
            }

            corrections[i] = correction;
            touches[i] = touchesArrived;
            lowerCounts[i] = lowerCount;
        }
    }

    /// <summary>The second push, over a range of the agents, so each range can be settled as soon as it is done.</summary>
    private void Push(int start, int end)
    {
        var positions = crowd.Positions;
        var radius = crowd.Radius;
        var height = crowd.Height;
        var corrections = crowd.Corrections;
        var candidates = sorted;
        var cellX = cells.CellX;
        var cellZ = cells.CellZ;
        Span<int> ranges = stackalloc int[18];
        for (int i = start; i < end; i++)
        {
            var p = positions[i];
            int rangeCount = cells.Around(cellX[i], cellZ[i], ranges);
            var correction = Vector3.Zero;
            float ownRadius = radius[i];
            float ownHeight = height[i];
            for (int r = 0; r < rangeCount; r += 2)
            {
                for (int k = ranges[r], to = ranges[r + 1]; k < to; k++)
                {
                    ref readonly var q = ref candidates[k];
                    float ox = p.X - q.Position.X;
                    float oz = p.Z - q.Position.Z;
                    float minDistance = ownRadius + q.Radius;
                    float d2 = ox * ox + oz * oz;
                    if (d2 >= minDistance * minDistance || q.Index == i || MathF.Abs(p.Y - q.Position.Y) > (ownHeight + q.Height) * 0.5f)
                    {
                        continue;
                    }

                    float d = MathF.Sqrt(d2);
                    correction += Away(i, q.Index, ox, oz, d) * ((minDistance - d) * 0.5f);
                }
            }

            corrections[i] = correction;
        }
    }

    /// <summary>The direction from agent j to agent i, split along a direction fixed by their order when they stand on the same spot.</summary>
    private static Vector3 Away(int i, int j, float ox, float oz, float d)
    {
        if (d > 1e-5f)
        {
            return new Vector3(ox / d, 0f, oz / d);
        }

        float angle = (i < j ? i : j) * 2.39996f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (i < j ? 1f : -1f);
    }

    /// <summary>Whether an agent before <paramref name="i"/>, touching it and going to its goal, has just counted as arrived.</summary>
    private bool TouchesCrowdArrivedBefore(int i)
    {
        var positions = crowd.Positions;
        var radius = crowd.Radius;
        var height = crowd.Height;
        var goal = crowd.Goal;
        var crowdArrived = crowd.CrowdArrived;
        var order = cells.Order;
        var p = positions[i];
        int cx = (int)MathF.Floor(p.X / cell);
        int cz = (int)MathF.Floor(p.Z / cell);
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!cells.TryGetRange(cx + dx, cz + dz, out int from, out int to))
                {
                    continue;
                }

                for (int k = from; k < to; k++)
                {
                    int j = order[k];
                    if (j >= i || goal[j] != goal[i] || !crowdArrived[j])
                    {
                        continue;
                    }

                    var q = positions[j];
                    float ox = p.X - q.X;
                    float oz = p.Z - q.Z;
                    float contact = radius[i] + radius[j] + ContactMargin;
                    if (ox * ox + oz * oz < contact * contact && MathF.Abs(p.Y - q.Y) <= (height[i] + height[j]) * 0.5f)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private struct Candidate
    {
        public Vector3 Position;
        public float Radius;
        public float Height;
        public int Index;
        public int Goal;
        public bool Arrived;
        public bool WasCrowdArrived;
    }
}
