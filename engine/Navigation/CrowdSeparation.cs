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
    // cell lie side by side in memory.
    private Vector3[] sortedPositions = new Vector3[256];
    private float[] sortedRadius = new float[256];
    private float[] sortedHeight = new float[256];
    private readonly Action<int, int> firstPush;
    private readonly Action<int, int> secondPush;
    private CrowdState crowd = null!;
    private Action<int, int>? settled;
    private float cell;

    public CrowdSeparation()
    {
        firstPush = (start, end) => Push(start, end, first: true);
        secondPush = (start, end) =>
        {
            Push(start, end, first: false);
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
        Sort(count);
        NavigationWorld.RunChunks(pass, count, chunk, firstPush);
        DecideCrowdArrival(count);
        Apply(count);
        Sort(count);
        NavigationWorld.RunChunks(pass, count, chunk, secondPush);
    }

    private void Sort(int count)
    {
        cells.Build(crowd.Positions, count, cell);
        if (sortedPositions.Length < count)
        {
            int size = Math.Max(count, sortedPositions.Length * 2);
            sortedPositions = new Vector3[size];
            sortedRadius = new float[size];
            sortedHeight = new float[size];
        }

        var order = cells.Order;
        var positions = crowd.Positions;
        var radius = crowd.Radius;
        var height = crowd.Height;
        for (int k = 0; k < count; k++)
        {
            int j = order[k];
            sortedPositions[k] = positions[j];
            sortedRadius[k] = radius[j];
            sortedHeight[k] = height[j];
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

    private void Push(int start, int end, bool first)
    {
        var positions = crowd.Positions;
        var radius = crowd.Radius;
        var height = crowd.Height;
        var goal = crowd.Goal;
        var arrived = crowd.Arrived;
        var wasCrowdArrived = crowd.WasCrowdArrived;
        var remaining = crowd.Remaining;
        var corrections = crowd.Corrections;
        var lower = crowd.LowerContacts;
        var order = cells.Order;
        var candidates = sortedPositions;
        var candidateRadius = sortedRadius;
        var candidateHeight = sortedHeight;
        for (int i = start; i < end; i++)
        {
            var p = positions[i];
            int cx = (int)MathF.Floor(p.X / cell);
            int cz = (int)MathF.Floor(p.Z / cell);
            var correction = Vector3.Zero;
            bool touchesArrived = false;
            int lowerCount = 0;
            int lowerFirst = i * CrowdState.MaxLowerContacts;
            float ownRadius = radius[i];
            float ownHeight = height[i];
            int ownGoal = goal[i];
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
                        if (j == i)
                        {
                            continue;
                        }

                        var q = candidates[k];
                        float ox = p.X - q.X;
                        float oz = p.Z - q.Z;
                        float minDistance = ownRadius + candidateRadius[k];
                        float d2 = ox * ox + oz * oz;
                        float contact = minDistance + ContactMargin;
                        if (d2 >= contact * contact || MathF.Abs(p.Y - q.Y) > (ownHeight + candidateHeight[k]) * 0.5f)
                        {
                            continue;
                        }

                        if (first && goal[j] == ownGoal && ownGoal >= 0)
                        {
                            if (arrived[j] || remaining[i] < contact || (j > i && wasCrowdArrived[j]))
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
            if (first)
            {
                crowd.TouchesArrived[i] = touchesArrived;
                crowd.LowerContactCount[i] = lowerCount;
            }
        }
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
}
