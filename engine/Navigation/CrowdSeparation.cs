using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Pushes overlapping agents apart by half the overlap each, twice a frame. Neighbours are found
/// through a grid of cells one contact wide, each agent listed once in its own cell, so an agent
/// looks only at the agents of the nine cells around it. Corrections sum neighbours cell by cell,
/// newest agent first within a cell, and are applied once every agent has its own, so agents are
/// worked on in parallel chunks with the same result as one after another, and in any order: the
/// first push takes them cell by cell, so the neighbours one reads are at hand for the next.
/// </summary>
internal sealed class CrowdSeparation
{
    // Agents this close to a neighbour count as touching it when deciding whether they have arrived.
    private const float ContactMargin = 0.05f;
    private readonly CellGrid cells = new();

    // What the neighbour loop reads of every candidate, in the grid's order, so the agents of a
    // cell lie side by side in memory, all of one candidate in one place.
    private CrowdMember[] sorted = new CrowdMember[256];
    private readonly Action<int, int> firstPush;
    private readonly Action<int, int> secondPush;
    private CrowdState crowd = null!;
    private Action<int, int>? settled;
    private float cell;

    // The bounds of the cells last written for the grid.
    private CellGrid.Bounds bounds;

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
        cells.EnsureCapacity(count);
        var members = state.Members;
        float maxRadius = 0.1f;
        for (int i = 0; i < count; i++)
        {
            maxRadius = MathF.Max(maxRadius, members[i].Radius);
        }

        cell = maxRadius * 2f + ContactMargin;
        FindCells(count);
        Sort(count);
        NavigationWorld.RunChunks(pass, count, chunk, firstPush);
        DecideCrowdArrivalAndApply(count);
        Sort(count);
        NavigationWorld.RunChunks(pass, count, chunk, secondPush);
    }

    private void FindCells(int count)
    {
        var members = crowd.Members;
        var cellX = cells.CellX;
        var cellZ = cells.CellZ;
        var found = CellGrid.Bounds.None;
        for (int i = 0; i < count; i++)
        {
            CellGrid.Place(members[i].Position, cell, i, cellX, cellZ, ref found);
        }

        bounds = found;
    }

    /// <summary>Sorts the agents by the cells found and copies them in the grid's order.</summary>
    private void Sort(int count)
    {
        cells.Build(count, bounds);
        if (sorted.Length < count)
        {
            sorted = new CrowdMember[Math.Max(count, sorted.Length * 2)];
        }

        var order = cells.Order;
        var members = crowd.Members;
        var into = sorted;
        for (int k = 0; k < count; k++)
        {
            into[k] = members[order[k]];
        }
    }

    /// <summary>
    /// Agents decide in list order, each seeing the decisions of the agents before it and the last
    /// frame's of those after it. The parallel pass noted for every agent whether an arrived neighbour
    /// settles it and which touching agents before it could, so only those few are read here. Once
    /// an agent has decided, the first push's correction moves it and its new cell is noted; agents
    /// read for a decision are read as they stood before (the grid's copy).
    /// </summary>
    private void DecideCrowdArrivalAndApply(int count)
    {
        var planned = crowd.Planned;
        var touches = crowd.TouchesArrived;
        var lowerCount = crowd.LowerContactCount;
        var lower = crowd.LowerContacts;
        var arrived = crowd.CrowdArrived;
        var members = crowd.Members;
        var corrections = crowd.Corrections;
        var cellX = cells.CellX;
        var cellZ = cells.CellZ;
        var found = CellGrid.Bounds.None;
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
            ref var member = ref members[i];
            member.Position += corrections[i];
            CellGrid.Place(member.Position, cell, i, cellX, cellZ, ref found);
        }

        bounds = found;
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
        var members = crowd.Members;
        var corrections = crowd.Corrections;
        var candidates = sorted;
        var cellX = cells.CellX;
        var cellZ = cells.CellZ;
        Span<int> ranges = stackalloc int[18];
        for (int i = start; i < end; i++)
        {
            ref readonly var own = ref members[i];
            var p = own.Position;
            int rangeCount = cells.Around(cellX[i], cellZ[i], ranges);
            var correction = Vector3.Zero;
            float ownRadius = own.Radius;
            float ownHeight = own.Height;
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

    /// <summary>
    /// Whether an agent before <paramref name="i"/>, touching it and going to its goal, has just
    /// counted as arrived; all as they stood before the first push's corrections.
    /// </summary>
    private bool TouchesCrowdArrivedBefore(int i)
    {
        var crowdArrived = crowd.CrowdArrived;
        var candidates = sorted;
        ref readonly var own = ref crowd.Members[i];
        var p = own.Position;
        Span<int> ranges = stackalloc int[18];
        int rangeCount = cells.Around(cells.CellX[i], cells.CellZ[i], ranges);
        for (int r = 0; r < rangeCount; r += 2)
        {
            for (int k = ranges[r], to = ranges[r + 1]; k < to; k++)
            {
                ref readonly var q = ref candidates[k];
                int j = q.Index;
                if (j >= i || q.Goal != own.Goal || !crowdArrived[j])
                {
                    continue;
                }

                float ox = p.X - q.Position.X;
                float oz = p.Z - q.Position.Z;
                float contact = own.Radius + q.Radius + ContactMargin;
                if (ox * ox + oz * oz < contact * contact && MathF.Abs(p.Y - q.Position.Y) <= (own.Height + q.Height) * 0.5f)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
