using System.Numerics;
using System.Runtime.CompilerServices;

namespace MarketBrawl.Engine;

/// <summary>
/// Points sorted into square cells of the ground plane: each occupied cell holds one range of
/// <see cref="Order"/>, with the points of a cell from the highest index down. While the points
/// lie close together the cells are those of a dense block over their extent, laid out row after
/// row, so the cells of a row follow each other in <see cref="Order"/> and the points of
/// neighbouring cells lie close together; points spread far apart use an open-addressed table
/// keyed by the exact cell instead. Either way two cells never share a range.
/// </summary>
internal sealed class CellGrid
{
    private const int Empty = int.MinValue;

    // Dense cells allowed per point before the table is used instead.
    private const int DensePerPoint = 16;

    private int[] keysX = new int[512];
    private int[] keysZ = new int[512];
    private int[] slotOfKey = new int[512];
    private int[] slotOfPoint = new int[256];
    private int[] slotStart = new int[257];
    private int[] slotFill = new int[256];
    private int slotCount;
    private int mask = 511;

    // Dense block: the points of cell c (row by row) are Order[cellStart[c]..cellStart[c + 1]].
    private int[] cellStart = new int[1025];
    private int[] cellXOfPoint = new int[256];
    private int[] cellZOfPoint = new int[256];
    private bool dense;
    private int minX;
    private int minZ;
    private int width;
    private int depth;

    /// <summary>The cell of each point, by point index: what the last build sorted by, or what the next one will.</summary>
    public int[] CellX => cellXOfPoint;

    /// <inheritdoc cref="CellX"/>
    public int[] CellZ => cellZOfPoint;

    /// <summary>Point indices, cell after cell.</summary>
    public int[] Order { get; private set; } = new int[256];

    /// <summary>Room for <paramref name="count"/> points in <see cref="CellX"/>, <see cref="CellZ"/> and <see cref="Order"/>; keeps the cells already written.</summary>
    public void EnsureCapacity(int count)
    {
        if (Order.Length < count)
        {
            int size = Math.Max(count, Order.Length * 2);
            Order = new int[size];
            slotOfPoint = new int[size];
            Array.Resize(ref cellXOfPoint, size);
            Array.Resize(ref cellZOfPoint, size);
        }
    }

    /// <summary>The cell of a coordinate for cells of <paramref name="cellSize"/>.</summary>
    public static int CellOf(float coordinate, float cellSize) => (int)MathF.Floor(coordinate / cellSize);

    public void Build(Vector3[] points, int count, float cellSize)
    {
        EnsureCapacity(count);
        var bounds = Bounds.None;
        for (int i = 0; i < count; i++)
        {
            Place(points[i], cellSize, i, cellXOfPoint, cellZOfPoint, ref bounds);
        }

        Build(count, bounds);
    }

    /// <summary>Builds from cells already written for each point, within <paramref name="bounds"/>.</summary>
    public void Build(int count, in Bounds bounds) => Build(count, bounds.LoX, bounds.HiX, bounds.LoZ, bounds.HiZ);

    /// <summary>Writes point <paramref name="i"/>'s cell and widens <paramref name="bounds"/> to hold it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Place(Vector3 point, float cellSize, int i, int[] cellX, int[] cellZ, ref Bounds bounds)
    {
        int x = CellOf(point.X, cellSize);
        int z = CellOf(point.Z, cellSize);
        cellX[i] = x;
        cellZ[i] = z;
        bounds.LoX = Math.Min(bounds.LoX, x);
        bounds.HiX = Math.Max(bounds.HiX, x);
        bounds.LoZ = Math.Min(bounds.LoZ, z);
        bounds.HiZ = Math.Max(bounds.HiZ, z);
    }

    /// <summary>The cells some points cover, widened point by point from <see cref="None"/>.</summary>
    internal struct Bounds
    {
        public int LoX;
        public int HiX;
        public int LoZ;
        public int HiZ;

        public static Bounds None => new() { LoX = int.MaxValue, HiX = int.MinValue, LoZ = int.MaxValue, HiZ = int.MinValue };
    }

    /// <summary>
    /// Sorts the first <paramref name="count"/> points by the cells already written to
    /// <see cref="CellX"/> and <see cref="CellZ"/>, which lie within the bounds given.
    /// </summary>
    public void Build(int count, int loX, int hiX, int loZ, int hiZ)
    {
        long cells = count == 0 ? 0 : ((long)hiX - loX + 1) * ((long)hiZ - loZ + 1);
        dense = count > 0 && cells <= Math.Max(1024L, (long)count * DensePerPoint);
        if (dense)
        {
            minX = loX;
            minZ = loZ;
            width = hiX - loX + 1;
            depth = hiZ - loZ + 1;
            BuildDense(count);
            return;
        }

        BuildTable(count);
        int start = 0;
        for (int s = 0; s < slotCount; s++)
        {
            slotStart[s] = start;
            start += slotFill[s];
            slotFill[s] = slotStart[s];
        }

        slotStart[slotCount] = start;
        for (int i = count - 1; i >= 0; i--)
        {
            Order[slotFill[slotOfPoint[i]]++] = i;
        }
    }

    /// <summary>
    /// Counts the points per cell, turns the counts into where each cell's range ends, then puts the
    /// points in from the lowest index up, each just before the last one put in its cell: every
    /// range ends up from the highest index down, and each end has moved back to its cell's start.
    /// </summary>
    private void BuildDense(int count)
    {
        int cellCount = width * depth;
        if (cellStart.Length <= cellCount)
        {
            cellStart = new int[Math.Max(cellCount + 1, cellStart.Length * 2)];
        }

        var starts = cellStart;
        var cellOfPoint = slotOfPoint;
        Array.Clear(starts, 0, cellCount + 1);
        for (int i = 0; i < count; i++)
        {
            int c = (cellZOfPoint[i] - minZ) * width + cellXOfPoint[i] - minX;
            cellOfPoint[i] = c;
            starts[c]++;
        }

        int sum = 0;
        for (int c = 0; c < cellCount; c++)
        {
            sum += starts[c];
            starts[c] = sum;
        }

        starts[cellCount] = count;
        var order = Order;
        for (int i = 0; i < count; i++)
        {
            order[--starts[cellOfPoint[i]]] = i;
        }
    }

    /// <summary>
    /// The ranges of <see cref="Order"/> holding the nine cells round (x, z), as start and end
    /// pairs in <paramref name="ranges"/> (room for 18), row after row from the lowest z and within
    /// a row from the lowest x, each cell's points from the highest index down; empty cells left
    /// out. In the dense block a row's three cells lie side by side, so they come as one range.
    /// Returns how many numbers it wrote.
    /// </summary>
    public int Around(int x, int z, Span<int> ranges)
    {
        int n = 0;
        if (dense)
        {
            long rx = (long)x - minX;
            long first = Math.Max(rx - 1, 0);
            long last = Math.Min(rx + 1, width - 1);
            if (first > last)
            {
                return 0;
            }

            var starts = cellStart;
            for (long rz = (long)z - minZ - 1, endZ = rz + 3; rz < endZ; rz++)
            {
                if ((ulong)rz >= (ulong)depth)
                {
                    continue;
                }

                int row = (int)rz * width;
                int from = starts[row + (int)first];
                int to = starts[row + (int)last + 1];
                if (from < to)
                {
                    ranges[n] = from;
                    ranges[n + 1] = to;
                    n += 2;
                }
            }

            return n;
        }

        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (TryGetRange(x + dx, z + dz, out int from, out int to))
                {
                    ranges[n] = from;
                    ranges[n + 1] = to;
                    n += 2;
                }
            }
        }

        return n;
    }

    /// <summary>The range of <see cref="Order"/> holding the cell's points; false for an empty cell.</summary>
    public bool TryGetRange(int x, int z, out int first, out int end)
    {
        if (dense)
        {
            int dx = x - minX;
            int dz = z - minZ;
            if ((uint)dx >= (uint)width || (uint)dz >= (uint)depth)
            {
                first = end = 0;
                return false;
            }

            int c = dz * width + dx;
            first = cellStart[c];
            end = cellStart[c + 1];
            return first < end;
        }

        int h = Hash(x, z);
        while (true)
        {
            int kx = keysX[h];
            if (kx == Empty)
            {
                first = end = 0;
                return false;
            }

            if (kx == x && keysZ[h] == z)
            {
                int slot = slotOfKey[h];
                first = slotStart[slot];
                end = slotStart[slot + 1];
                return true;
            }

            h = (h + 1) & mask;
        }
    }

    private void EnsureSlots(int count)
    {
        if (slotFill.Length < count)
        {
            int size = Math.Max(count, slotFill.Length * 2);
            slotFill = new int[size];
            slotStart = new int[size + 1];
        }
    }

    private void BuildTable(int count)
    {
        int tableSize = keysX.Length;
        while (tableSize < count * 2)
        {
            tableSize *= 2;
        }

        if (tableSize != keysX.Length)
        {
            keysX = new int[tableSize];
            keysZ = new int[tableSize];
            slotOfKey = new int[tableSize];
            mask = tableSize - 1;
        }

        EnsureSlots(count);
        Array.Fill(keysX, Empty);
        slotCount = 0;
        for (int i = 0; i < count; i++)
        {
            slotOfPoint[i] = FindOrAdd(cellXOfPoint[i], cellZOfPoint[i]);
        }

        Array.Clear(slotFill, 0, slotCount);
        for (int i = 0; i < count; i++)
        {
            slotFill[slotOfPoint[i]]++;
        }
    }

    private int FindOrAdd(int x, int z)
    {
        int h = Hash(x, z);
        while (true)
        {
            int kx = keysX[h];
            if (kx == Empty)
            {
                keysX[h] = x;
                keysZ[h] = z;
                slotOfKey[h] = slotCount;
                return slotCount++;
            }

            if (kx == x && keysZ[h] == z)
            {
                return slotOfKey[h];
            }

            h = (h + 1) & mask;
        }
    }

    private int Hash(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (uint)mask);
}
