/*
 * Turns the colliders inside a surface's volume into a flat grid of cells, then answers path,
 * sight, sampling and movement queries on it. Bake measures each cell, then runs Erode, Link,
 * Label and MeasureHeights in that order, since each later step reads what Erode leaves standing
 * and Label walks the bits that Link sets. FindPath snaps its ends with NearestCell, runs Search
 * over the links and hands the cells to Smooth through the shared rawPath array. Searches also
 * share the node and heap buffers, so two FindPath calls on one grid must not overlap.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A walkable mesh made of square cells, each with a height and an area, kept away from walls and
/// ledges by the agent radius. Paths are A* over the cells (buffers reused between searches),
/// then pulled straight between corners that can see each other.
/// </summary>
internal sealed class NavigationGrid : INavigationMesh
{
    /// <summary>
    /// Marks a cell that cannot be walked. Bake clamps real areas to 0..31, so 255 can never be
    /// mistaken for one.
    /// </summary>
    private const byte Blocked = 255;
    /// <summary>
    /// Cost of a diagonal step where a straight step costs 1; path costs are counted in cells, not
    /// world units.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// Directions 0 to 3 are straight and 4 to 7 diagonal. Neighbour and Search test d &gt;= 4 to
    /// tell them apart, and links and indexOffset use the same numbering, so the order must change
    /// in all of them together.
    /// </summary>
    private static readonly int[] OffsetX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] OffsetZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly float originX;
    private readonly float originZ;
    private readonly float cellSize;
    private readonly int width;
    private readonly int depth;
    private readonly float stepHeight;
    private readonly float[] heights;
    private readonly byte[] areas;
    /// <summary>
    /// Region number of each cell, or -1 where it is blocked. FindPath compares these to decide
    /// whether the goal has to be moved into the start's region.
    /// </summary>
    private readonly int[] components;

    // Bit d set when the cell connects to its neighbour in direction d.
    private readonly byte[] links;
    /// <summary>
    /// What to add to a cell index to step in direction d. It has no edge check of its own: adding
    /// 1 at the end of a row lands in the next row, so it may only be used where the matching bit
    /// in links is set.
    /// </summary>
    private readonly int[] indexOffset;

    // Lowest and highest walkable cell: no cell is nearer a point above or below them than that.
    private float lowest = float.PositiveInfinity;
    private float highest = float.NegativeInfinity;

    // Search state, sized to the grid once and reused by every search.
    private readonly SearchNode[] nodes;
    /// <summary>
    /// Holds the cell path that Search writes, which Smooth then overwrites with its turns. One
    /// slot per cell is enough because a path never visits a cell twice.
    /// </summary>
    private readonly int[] rawPath;
    /// <summary>
    /// Binary min-heap in two parallel arrays, cell and key. It can hold the same cell more than
    /// once, so it grows on demand and is not sized to the grid.
    /// </summary>
    private int[] heapNodes = new int[1024];
    private float[] heapKeys = new float[1024];
    private int heapCount;
    private int searchStamp;

    private NavigationGrid(float originX, float originZ, float cellSize, int width, int depth, float stepHeight)
    {
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        this.stepHeight = stepHeight;
        // Cells are stored row by row, index = z * width + x, and each per-cell array uses that
        // index.
        int count = width * depth;
        heights = new float[count];
        areas = new byte[count];
        components = new int[count];
        links = new byte[count];
        indexOffset = new[] { 1, -1, width, -width, width + 1, -width + 1, width - 1, -width - 1 };
        nodes = new SearchNode[count];
        rawPath = new int[count];
    }

    public int WalkableCount { get; private set; }

    public float CellSize => cellSize;

    public int Width => width;

    public int Depth => depth;

    /// <summary>Builds the grid from the static, solid colliders inside the surface's volume.</summary>
    public static NavigationGrid Bake(NavigationSurface surface)
    {
        var physics = surface.Runtime.Physics;
        var size = Vector3.Abs(surface.Size);
        // The floor of 0.05 keeps the divisions by cell size finite when the surface asks for zero
        // or less.
        float cs = MathF.Max(0.05f, surface.CellSize);
        // Rounds up so the cells cover the whole volume: 10.1 units at 0.25 is 40.4, so 41 cells.
        // The limit of 4096 caps memory; at the smallest cell size that is a side of 204.8 units.
        int width = Math.Clamp((int)MathF.Ceiling(size.X / cs), 1, 4096);
        int depth = Math.Clamp((int)MathF.Ceiling(size.Z / cs), 1, 4096);
        var center = surface.Transform.Position + surface.Center;
        float top = center.Y + size.Y * 0.5f;
        // The grid is centred on the volume, so the excess from rounding up is split between both
        // sides. In the example of 41 cells, 10.25 units cover 10.1 and each side overhangs by
        // 0.075.
        var grid = new NavigationGrid(center.X - width * cs * 0.5f, center.Z - depth * cs * 0.5f, cs, width, depth, MathF.Max(0f, surface.StepHeight));
        // The Y part of a unit normal is the cosine of the slope, so the limit is compared as a
        // cosine: at 45 degrees a hit needs a normal Y of about 0.707 or more.
        float cosSlope = MathF.Cos(MathX.Clamp(surface.MaxSlope, 0f, 90f) * (MathF.PI / 180f));
        // At least 0.1, so the top of the standing column is never below its foot, which starts
        // 0.1 above the ground.
        float clearance = MathF.Max(0.1f, surface.AgentHeight);
        // Kept within 0..31 because queries test the area as one bit of a 32-bit mask.
        byte area = (byte)Math.Clamp(surface.Area, 0, 31);
        int mask = surface.LayerMask;
        Func<Collider, bool> isStatic = static c => IsStatic(c);
        var column = new List<Collider>();

        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                // Each cell starts blocked and gets its area only after passing every test below,
                // so an early continue leaves it unwalkable.
                grid.areas[i] = Blocked;
                var origin = new Vector3(grid.originX + (x + 0.5f) * cs, top, grid.originZ + (z + 0.5f) * cs);
                // One ray goes down through the cell's centre, so the grid keeps a single height
                // per column and cannot hold two floors above each other. The small tolerance lets
                // a surface exactly at the slope limit pass despite rounding.
                if (!physics.RaycastFiltered(origin, -Vector3.UnitY, size.Y, mask, isStatic, out var hit) || hit.Normal.Y < cosSlope - 1e-4f)
                {
                    continue;
                }

                // Room to stand: nothing solid in a thin column above the surface.
                var foot = hit.Point + new Vector3(0f, 0.05f + 0.05f, 0f);
                // The column is a capsule of radius 0.05 whose foot is 0.1 above the hit, so its
                // lowest point stays 0.05 clear of the ground and level ground does not count as
                // an obstacle.
                var head = hit.Point + new Vector3(0f, clearance, 0f);
                column.Clear();
                physics.Gather(foot - new Vector3(0.05f), head + new Vector3(0.05f), column);
                bool free = true;
                for (int c = 0; c < column.Count && free; c++)
                {
                    var other = column[c];
                    if (other.IsTrigger || (mask & (1 << other.Object.Layer)) == 0 || !IsStatic(other))
                    {
                        continue;
                    }

                    // Gather only collects candidates from a box; the capsule test decides.
                    // Touching without overlap, a separation of zero, still leaves the cell free.
                    free = !(ShapeMath.CapsuleContact(other.Shape, foot, head, 0.05f, 0f, out _, out float separation) && separation < 0f);
                }

                if (!free)
                {
                    continue;
                }

                grid.heights[i] = hit.Point.Y;
                grid.areas[i] = area;
            }
        }

        // The tangent is capped at 89 degrees, since at 90 it would grow without bound and no
        // height difference would count as a ledge.
        grid.Erode(MathF.Max(0f, surface.AgentRadius), MathF.Tan(MathX.Clamp(surface.MaxSlope, 0f, 89f) * (MathF.PI / 180f)));
        grid.Link();
        grid.Label();
        grid.MeasureHeights();
        return grid;
    }

    /// <summary>
    /// Characters and agents are told apart by the components on the object, so that whoever stands
    /// in the volume during a bake does not leave a hole or a bump in the grid.
    /// </summary>
    private static bool IsStatic(Collider c) =>
        c is not CharacterController && c.Object.GetComponent<NavigationAgent>() is null && c.Object.GetComponent<CharacterController>() is null;

    /// <summary>Removes cells closer than the radius to a blocked cell, the volume's edge or a ledge.</summary>
    private void Erode(float radius, float slopeRise)
    {
        if (radius <= 0f)
        {
            return;
        }

        // Reach of the scan in cells. With a radius of 0.4 and cells of 0.25, 0.525 / 0.25 = 2.1
        // gives 3; the distance test below then drops those that are too far.
        int k = (int)MathF.Ceiling((radius + cellSize * 0.5f) / cellSize);
        // Results go to a separate array and are applied after the scan. Blocking cells in place
        // would make their neighbours see new walls and the erosion would spread further than the
        // radius.
        var keep = new bool[areas.Length];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (areas[i] == Blocked)
                {
                    continue;
                }

                bool ok = true;
                for (int dz = -k; dz <= k && ok; dz++)
                {
                    for (int dx = -k; dx <= k && ok; dx++)
                    {
                        if (dx == 0 && dz == 0)
                        {
                            continue;
                        }

                        float d = MathF.Sqrt(dx * dx + dz * dz) * cellSize;
                        // Measures to about the near side of the other cell, half a cell before
                        // its centre. With radius 0.4 and cells of 0.25, centres closer than 0.525
                        // count: two cells straight (0.5) does, two by one (0.559) does not.
                        if (d - cellSize * 0.5f >= radius)
                        {
                            continue;
                        }

                        int qx = x + dx;
                        int qz = z + dz;
                        if (qx < 0 || qz < 0 || qx >= width || qz >= depth)
                        {
                            ok = false;
                            continue;
                        }

                        int q = qz * width + qx;
                        // The allowed height difference grows with distance so that a walkable
                        // ramp is not taken for a ledge. With a step of 0.4 and a 45 degree limit,
                        // a cell 0.5 away may differ by 0.9.
                        ok = areas[q] != Blocked && MathF.Abs(heights[q] - heights[i]) <= stepHeight + d * slopeRise;
                    }
                }

                keep[i] = ok;
            }
        }

        int walkable = 0;
        for (int i = 0; i < areas.Length; i++)
        {
            if (!keep[i])
            {
                areas[i] = Blocked;
            }
            else
            {
                walkable++;
            }
        }

        WalkableCount = walkable;
    }

    /// <summary>
    /// Stores the result of Neighbour for all eight directions as bits, so Label and Search need no
    /// bounds, height or corner checks. It must run again if heights or areas ever change.
    /// </summary>
    private void Link()
    {
        for (int n = 0; n < links.Length; n++)
        {
            byte mask = 0;
            if (areas[n] != Blocked)
            {
                for (int d = 0; d < 8; d++)
                {
                    if (Neighbour(n, d) >= 0)
                    {
                        mask |= (byte)(1 << d);
                    }
                }
            }

            links[n] = mask;
        }
    }

    /// <summary>
    /// Gives NearestCell its vertical bound. With no walkable cell the limits stay infinite, which
    /// makes a sampling query give up at once.
    /// </summary>
    private void MeasureHeights()
    {
        for (int i = 0; i < areas.Length; i++)
        {
            if (areas[i] != Blocked)
            {
                lowest = MathF.Min(lowest, heights[i]);
                highest = MathF.Max(highest, heights[i]);
            }
        }
    }

    /// <summary>Numbers the connected regions so an unreachable goal is known before any search.</summary>
    private void Label()
    {
        Array.Fill(components, -1);
        // A cell is labelled when it is pushed, not when it is popped, so it enters the stack only
        // once and one slot per cell is enough.
        var stack = new int[areas.Length];
        int label = 0;
        int walkable = 0;
        for (int start = 0; start < areas.Length; start++)
        {
            if (areas[start] == Blocked || components[start] >= 0)
            {
                continue;
            }

            int top = 0;
            stack[top++] = start;
            components[start] = label;
            while (top > 0)
            {
                int n = stack[--top];
                walkable++;
                int mask = links[n];
                for (int d = 0; d < 8; d++)
                {
                    if ((mask & (1 << d)) == 0)
                    {
                        continue;
                    }

                    int m = n + indexOffset[d];
                    if (components[m] < 0)
                    {
                        components[m] = label;
                        stack[top++] = m;
                    }
                }
            }

            label++;
        }

        // Sets the count here as well because Erode returns before counting when the radius is
        // zero.
        WalkableCount = walkable;
    }

    /// <summary>The neighbour in direction d if it can be walked to from n, else -1.</summary>
    private int Neighbour(int n, int d)
    {
        // Splits the index back into column and row: with a width of 100, cell 307 is x 7, z 3.
        int x = n % width;
        int z = n / width;
        int mx = x + OffsetX[d];
        int mz = z + OffsetZ[d];
        if (mx < 0 || mz < 0 || mx >= width || mz >= depth)
        {
            return -1;
        }

        int m = mz * width + mx;
        if (!Passable(n, m))
        {
            return -1;
        }

        // No corner cutting: a diagonal needs both side cells.
        if (d >= 4 && (!Passable(n, z * width + mx) || !Passable(n, mz * width + x)))
        {
            return -1;
        }

        return m;
    }

    /// <summary>
    /// Only the step height limits a move between neighbours; slope was already judged per cell in
    /// Bake. The order of the two cells does not matter.
    /// </summary>
    private bool Passable(int a, int b) => areas[a] != Blocked && areas[b] != Blocked && MathF.Abs(heights[a] - heights[b]) <= stepHeight;

    /// <summary>
    /// Looks at X and Z only. The lower edges belong to the grid and the upper ones do not, and a
    /// NaN coordinate fails the comparisons and gives false.
    /// </summary>
    public bool Covers(Vector3 point)
    {
        float fx = (point.X - originX) / cellSize;
        float fz = (point.Z - originZ) / cellSize;
        return fx >= 0f && fz >= 0f && fx < width && fz < depth;
    }

    public int NodeAt(Vector3 point)
    {
        if (!Covers(point))
        {
            return -1;
        }

        // The cast drops the fraction, which equals rounding down only because Covers has ruled
        // out negative values.
        int x = Math.Min((int)((point.X - originX) / cellSize), width - 1);
        int z = Math.Min((int)((point.Z - originZ) / cellSize), depth - 1);
        return z * width + x;
    }

    private bool Walkable(int node) => node >= 0 && areas[node] != Blocked;

    /// <summary>
    /// Distance is measured in three dimensions here, so a point high above the mesh can miss even
    /// when a cell lies right under it.
    /// </summary>
    public bool Sample(Vector3 point, float maxDistance, int areaMask, out NavigationHit hit)
    {
        int best = NearestCell(point, maxDistance, areaMask, -1, horizontalOnly: false, out var bestPoint, out float bestDistance);
        if (best < 0)
        {
            hit = Miss();
            return false;
        }

        hit = new NavigationHit { Position = bestPoint, Distance = bestDistance, AreaMask = 1 << areas[best], Hit = true };
        return true;
    }

    internal static NavigationHit Miss() => new()
    {
        Position = new Vector3(float.PositiveInfinity),
        Distance = float.PositiveInfinity,
        AreaMask = 0,
        Hit = false,
    };

    /// <summary>
    /// Nearest walkable cell (area in the mask, and in the given region unless -1) within a
    /// distance, searched ring by ring outward from the point's cell.
    /// </summary>
    private int NearestCell(Vector3 point, float maxDistance, int areaMask, int component, bool horizontalOnly, out Vector3 bestPoint, out float bestDistance)
    {
        bestPoint = default;
        bestDistance = float.PositiveInfinity;
        // Written as a negated comparison so that a NaN distance is rejected along with negative
        // ones.
        if (!PhysicsWorld.IsFinite(point) || !(maxDistance >= 0f))
        {
            return -1;
        }

        // Needs Floor, not a plain cast, because the point may lie outside the grid: -0.5 must
        // give cell -1, where a cast would give 0.
        int cx = (int)MathF.Floor((point.X - originX) / cellSize);
        int cz = (int)MathF.Floor((point.Z - originZ) / cellSize);
        // Turns an infinite distance into a finite one so the ring count can be an int. For 100 by
        // 100 cells of 0.25 and a point 10 and 5 units from the origin corner, this is 100 + 15 =
        // 115 units.
        float limit = MathF.Min(maxDistance, (width + depth) * cellSize * 2f + MathF.Abs(point.X - originX) + MathF.Abs(point.Z - originZ));
        int maxRing = (int)MathF.Ceiling(limit / cellSize) + 1;

        // A point above or below every cell is at least this far from each; a little is taken off
        // so rounding never makes the bound pass a cell's own distance.
        float vertical = horizontalOnly ? 0f : MathF.Max(0f, MathF.Max(point.Y - highest, lowest - point.Y)) * 0.99999f;
        if (vertical > limit)
        {
            return -1;
        }

        int best = -1;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away horizontally.
            float ringDistance = (ring - 1) * cellSize;
            // The point may sit at the very edge of its cell, hence ring - 1. With cells of 0.5
            // and a best distance of 0.1 found in ring 1, ring 2 starts at 0.5 and the search
            // ends.
            if (ring > 0 && (ringDistance > bestDistance || ringDistance > limit))
            {
                break;
            }

            // Joins the horizontal and vertical bounds as the sides of a right triangle, which
            // ends the search much sooner for points far above or below the mesh.
            if (ring > 1 && vertical > 0f && MathF.Sqrt(ringDistance * ringDistance * 0.99999f + vertical * vertical) > MathF.Min(bestDistance, limit))
            {
                break;
            }

            // The whole ring lies beyond one edge of the grid, so its cells need no visit. For a
            // point 50 columns left of the grid, rings 0 to 49 are passed over here.
            if (cx + ring < 0 || cz + ring < 0 || cx - ring >= width || cz - ring >= depth)
            {
                continue;
            }

            for (int side = 0; side < 4; side++)
            {
                // Each side stops one cell short of the corner where the next side begins, so no
                // cell is seen twice: ring 2 has 4 sides of 4, which is 16 cells.
                int length = ring == 0 ? 1 : 2 * ring;
                for (int s = 0; s < length; s++)
                {
                    int x;
                    int z;
                    if (ring == 0)
                    {
                        if (side > 0)
                        {
                            break;
                        }

                        x = cx;
                        z = cz;
                    }
                    else
                    {
                        switch (side)
                        {
                            case 0: x = cx - ring + s; z = cz - ring; break;
                            case 1: x = cx + ring; z = cz - ring + s; break;
                            case 2: x = cx + ring - s; z = cz + ring; break;
                            default: x = cx - ring; z = cz + ring - s; break;
                        }
                    }

                    if (x < 0 || z < 0 || x >= width || z >= depth)
                    {
                        continue;
                    }

                    int i = z * width + x;
                    byte area = areas[i];
                    // Blocked must be tested before the mask: C# uses only the low five bits of a
                    // shift count, so shifting by 255 would read as area 31.
                    if (area == Blocked || (areaMask & (1 << area)) == 0 || (component >= 0 && components[i] != component))
                    {
                        continue;
                    }

                    float minX = originX + x * cellSize;
                    float minZ = originZ + z * cellSize;
                    // The nearest spot inside the cell's square, at the cell's height, so a point
                    // above the cell keeps its own X and Z.
                    var candidate = new Vector3(
                        MathX.Clamp(point.X, minX, minX + cellSize),
                        heights[i],
                        MathX.Clamp(point.Z, minZ, minZ + cellSize));
                    var delta = candidate - point;
                    if (horizontalOnly)
                    {
                        delta.Y = 0f;
                    }

                    float distance = delta.Length();
                    // Strictly less, so among cells at equal distance the first one visited wins.
                    if (distance <= limit && distance < bestDistance)
                    {
                        bestDistance = distance;
                        bestPoint = candidate;
                        best = i;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Writes the corners to walk to, without the start and with the goal last, and returns how
    /// many are valid; the array may be longer. Zero means no path. An end off the mesh is moved to
    /// the nearest cell by horizontal distance, and a goal in another region to the nearest cell of
    /// the start's region.
    /// </summary>
    public int FindPath(Vector3 start, Vector3 goal, ref Vector3[] corners, ref int expansions)
    {
        int s = NodeAt(start);
        if (!Walkable(s))
        {
            s = NearestCell(start, float.PositiveInfinity, NavigationAreas.All, -1, horizontalOnly: true, out start, out _);
            if (s < 0)
            {
                return 0;
            }
        }

        var goalPoint = goal;
        int t = NodeAt(goal);
        if (!Walkable(t) || components[t] != components[s])
        {
            t = NearestCell(goal, float.PositiveInfinity, NavigationAreas.All, components[s], horizontalOnly: true, out goalPoint, out _);
            if (t < 0)
            {
                return 0;
            }
        }

        goalPoint.Y = heights[t];
        int length = Search(s, t, ref expansions);
        if (length == 0)
        {
            return 0;
        }

        return Smooth(start, goalPoint, length, ref corners);
    }

    /// <summary>A* from s to t; the cells of the path, start first, end up in rawPath. Returns their count.</summary>
    private int Search(int s, int t, ref int expansions)
    {
        // A node's state is 2 x stamp while open and 2 x stamp + 1 once closed, so one write
        // forgets every earlier search.
        if (++searchStamp >= int.MaxValue / 2)
        {
            Array.Clear(nodes);
            searchStamp = 1;
        }

        // In search 3 open is 6 and closed is 7, so any node still holding 5 or less counts as
        // untouched.
        int open = searchStamp * 2;
        int closed = open + 1;
        int tx = t % width;
        int tz = t / width;
        heapCount = 0;
        nodes[s] = new SearchNode { Cost = 0f, Parent = -1, State = open };
        Push(s, Heuristic(s % width, s / width, tx, tz));
        bool found = false;
        while (heapCount > 0)
        {
            int n = Pop();
            ref var node = ref nodes[n];
            // A cell is pushed again when a cheaper way to it turns up, and its older entry stays
            // in the heap. The cheapest entry comes out first, and later ones are dropped here.
            if (node.State == closed)
            {
                continue;
            }

            node.State = closed;
            expansions++;
            // The goal ends the search when it is popped, not when it is first reached, because a
            // cheaper way to it may turn up while it waits.
            if (n == t)
            {
                found = true;
                break;
            }

            float g = node.Cost;
            int mask = links[n];
            int nx = n % width;
            int nz = n / width;
            for (int d = 0; d < 8; d++)
            {
                if ((mask & (1 << d)) == 0)
                {
                    continue;
                }

                int m = n + indexOffset[d];
                ref var next = ref nodes[m];
                if (next.State == closed)
                {
                    continue;
                }

                float ng = g + (d >= 4 ? Diagonal : 1f);
                // A state other than open means this search has not seen the cell, so its stored
                // cost is left over from an earlier one and must not be compared.
                if (next.State != open || ng < next.Cost)
                {
                    next.State = open;
                    next.Cost = ng;
                    next.Parent = n;

                    // A slightly heavier estimate breaks ties toward the goal, which keeps open ground cheap.
                    Push(m, ng + Heuristic(nx + OffsetX[d], nz + OffsetZ[d], tx, tz) * 1.001f);
                }
            }
        }

        if (!found)
        {
            return 0;
        }

        int count = 0;
        // Follows the parents back from the goal until the start's parent of -1, which gives the
        // cells in reverse order.
        for (int n = t; n >= 0; n = nodes[n].Parent)
        {
            rawPath[count++] = n;
        }

        Array.Reverse(rawPath, 0, count);
        return count;
    }

    /// <summary>
    /// Cost of the shortest walk on an open grid: diagonals for the shorter side, straight steps
    /// for the rest. For 5 by 2 cells, 7 - 0.586 * 2 = 5.83, the same as 3 straight and 2 diagonal
    /// steps.
    /// </summary>
    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx);
        int dz = Math.Abs(z - tz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }

        // Sifts up by moving larger parents down into the gap and writes the new entry once, where
        // it comes to rest.
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKeys[p] <= key)
            {
                break;
            }

            heapNodes[i] = heapNodes[p];
            heapKeys[i] = heapKeys[p];
            i = p;
        }

        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    /// <summary>
    /// Removes the entry with the smallest key. The heap must not be empty; Search checks the count
    /// before each call.
    /// </summary>
    private int Pop()
    {
        int result = heapNodes[0];
        // The last entry fills the gap left at the root and sinks while a child has a smaller key,
        // the smaller child moving up each time.
        int lastNode = heapNodes[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount)
            {
                break;
            }

            if (c + 1 < heapCount && heapKeys[c + 1] < heapKeys[c])
            {
                c++;
            }

            if (heapKeys[c] >= lastKey)
            {
                break;
            }

            heapNodes[i] = heapNodes[c];
            heapKeys[i] = heapKeys[c];
            i = c;
        }

        if (heapCount > 0)
        {
            heapNodes[i] = lastNode;
            heapKeys[i] = lastKey;
        }

        return result;
    }

    /// <summary>Keeps only the turns of the cell path that the walker cannot see past, ending at the goal.</summary>
    private int Smooth(Vector3 start, Vector3 goalPoint, int length, ref Vector3[] corners)
    {
        // Turns of the raw path are the only places a straight walk may need to bend.
        int turns = 0;
        for (int i = 1; i < length - 1; i++)
        {
            int a = rawPath[i - 1];
            int b = rawPath[i];
            int c = rawPath[i + 1];
            // Compares the index steps before and after the cell. With a width of 100, 205, 206,
            // 207 steps by 1 twice and drops 206, while 206, 207, 307 steps by 1 and then 100 and
            // keeps 207.
            if (b - a != c - b)
            {
                // Overwriting the path while reading it works because turns never passes i - 1,
                // and the next round reads from i onward.
                rawPath[turns++] = b;
            }
        }

        int count = 0;
        var anchor = start;
        int next = 0;
        while (next < turns)
        {
            // Walk forward while the candidate after the current one is still in sight of the anchor.
            int j = next;
            while (j + 1 < turns && LineOfSight(anchor, CellPoint(rawPath[j + 1])))
            {
                j++;
            }

            // If the goal itself is in sight after the last turn, that turn is not needed and only
            // the goal is added.
            if (j + 1 >= turns && LineOfSight(anchor, goalPoint))
            {
                break;
            }

            var corner = CellPoint(rawPath[j]);
            Append(ref corners, ref count, corner);
            anchor = corner;
            next = j + 1;
        }

        Append(ref corners, ref count, goalPoint);
        return count;
    }

    private static void Append(ref Vector3[] corners, ref int count, Vector3 point)
    {
        if (count == corners.Length)
        {
            // Starts at 8 because doubling an empty array would leave it empty.
            Array.Resize(ref corners, Math.Max(8, corners.Length * 2));
        }

        corners[count++] = point;
    }

    /// <summary>
    /// The centre of the cell at its stored height.
    /// </summary>
    private Vector3 CellPoint(int node) => new(originX + (node % width + 0.5f) * cellSize, heights[node], originZ + (node / width + 0.5f) * cellSize);

    /// <summary>True when a straight walk from a to b crosses only cells that connect to each other.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        int n = NodeAt(a);
        int target = NodeAt(b);
        if (!Walkable(n) || !Walkable(target))
        {
            return false;
        }

        float fx = (a.X - originX) / cellSize;
        float fz = (a.Z - originZ) / cellSize;
        float dx = (b.X - a.X) / cellSize;
        float dz = (b.Z - a.Z) / cellSize;
        int x = n % width;
        int z = n / width;
        int tx = target % width;
        int tz = target / width;
        // An axis without movement also gets a step of -1, but its infinite border distance below
        // keeps it from being chosen.
        int stepX = dx > 0f ? 1 : -1;
        int stepZ = dz > 0f ? 1 : -1;
        float tDeltaX = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        // Fraction of the line at which the first X border is crossed. From 2.25 moving 3 cells,
        // the border at 3 is met at 0.75 / 3 = 0.25, and each further one comes 1/3 later.
        float tMaxX = MathF.Abs(dx) > 1e-9f ? ((stepX > 0 ? x + 1 : x) - fx) / dx : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(dz) > 1e-9f ? ((stepZ > 0 ? z + 1 : z) - fz) / dz : float.PositiveInfinity;
        // Each pass moves one cell along one axis, so 3 columns and 2 rows take 5 passes. The
        // spare 2 only bound the loop if rounding leads it past the target, and the final
        // comparison then gives false.
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 2;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            int from = z * width + x;
            if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (x < 0 || z < 0 || x >= width || z >= depth)
            {
                return false;
            }

            // Near-exact corner crossings also need the cell beside the corner.
            int to = z * width + x;
            if (!Passable(from, to))
            {
                return false;
            }

            if (MathF.Abs(tMaxX - tMaxZ) < 1e-4f)
            {
                // On an exact tie the walk steps in Z first and so visits that side cell itself;
                // this looks at the one on the X side. The clamp keeps the index inside the row at
                // the grid's edge.
                int sx = z * width + Math.Clamp(x + stepX, 0, width - 1);
                if (!Passable(to, sx))
                {
                    return false;
                }
            }
        }

        return x == tx && z == tz;
    }

    /// <summary>
    /// Moves in a straight line over the mesh, slides along whatever blocks it and returns the
    /// place reached, at the height of its cell. It does not search for a way round.
    /// </summary>
    public Vector3 MoveAlong(Vector3 from, Vector3 to)
    {
        int current = NodeAt(from);
        if (!Walkable(current))
        {
            current = NearestCell(from, float.PositiveInfinity, NavigationAreas.All, -1, horizontalOnly: true, out from, out _);
            if (current < 0)
            {
                return from;
            }
        }

        var delta = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float distance = delta.Length();
        var p = new Vector3(from.X, 0f, from.Z);
        if (distance > 1e-7f)
        {
            // Steps of at most 0.45 of a cell cannot skip over a cell, so checking the neighbour
            // is enough. With cells of 0.2 and a distance of 0.5, 0.5 / 0.09 rounds up to 6 steps.
            int steps = Math.Max(1, (int)MathF.Ceiling(distance / (cellSize * 0.45f)));
            var step = delta / steps;
            for (int i = 0; i < steps; i++)
            {
                var q = p + step;
                int cell = NodeAt(q);
                if (cell == current || (cell >= 0 && Adjacent(current, cell)))
                {
                    p = q;
                    current = cell;
                    continue;
                }

                // Blocked: keep whichever axis of the step still leads somewhere.
                var qx = new Vector3(q.X, 0f, p.Z);
                var qz = new Vector3(p.X, 0f, q.Z);
                int cx = NodeAt(qx);
                int cz = NodeAt(qz);
                bool okX = cx == current || (cx >= 0 && Adjacent(current, cx));
                bool okZ = cz == current || (cz >= 0 && Adjacent(current, cz));
                // When both axes are open, the one with the larger part of the step wins, which
                // keeps more of the movement. The other part of this step is lost, but later steps
                // try the full direction again.
                if (okX && (!okZ || MathF.Abs(step.X) >= MathF.Abs(step.Z)))
                {
                    p = qx;
                    current = cx;
                }
                else if (okZ)
                {
                    p = qz;
                    current = cz;
                }
                else
                {
                    // Each step has the same direction, so once neither axis leads on from here
                    // the rest would fail as well.
                    break;
                }
            }
        }

        return new Vector3(p.X, heights[current], p.Z);
    }

    /// <summary>
    /// Applies the same corner rule as Neighbour, but to two given cells: a diagonal needs both
    /// side cells to be passable from a. A walkable cell counts as adjacent to itself.
    /// </summary>
    private bool Adjacent(int a, int b)
    {
        int ax = a % width;
        int az = a / width;
        int bx = b % width;
        int bz = b / width;
        int dx = bx - ax;
        int dz = bz - az;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1 || !Passable(a, b))
        {
            return false;
        }

        return dx == 0 || dz == 0 || (Passable(a, az * width + bx) && Passable(a, bz * width + ax));
    }

    /// <summary>
    /// The node must be a valid index, so a -1 from NodeAt has to be ruled out first. A blocked
    /// cell may return 0 or the height it had before erosion.
    /// </summary>
    public float HeightAt(int node) => heights[node];

    /// <summary>
    /// Cost and Parent mean something only while State carries the current search's stamp;
    /// otherwise they are leftovers.
    /// </summary>
    private struct SearchNode
    {
        public float Cost;
        public int Parent;
        public int State;
    }

    /// <summary>
    /// Accepts -1, so the result of NodeAt can be passed in directly.
    /// </summary>
    internal bool IsWalkable(int node) => Walkable(node);
}
