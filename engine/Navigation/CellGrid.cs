using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Points sorted into square cells of the ground plane: each occupied cell holds one range of
/// <see cref="Order"/>, with the points of a cell from the highest index down. While the points
/// lie close together a cell's range is found through a dense block over their extent; points
/// spread far apart use an open-addressed table keyed by the exact cell instead. Either way two
/// cells never share a range, and only occupied cells are counted and summed.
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

    private int[] slotOfCell = new int[1024];
    private int[] cellXOfPoint = new int[256];
    private int[] cellZOfPoint = new int[256];
    private bool dense;
    private int minX;
    private int minZ;
    private int width;
    private int depth;

    /// <summary>Point indices, cell after cell.</summary>
    public int[] Order { get; private set; } = new int[256];

    public void Build(Vector3[] points, int count, float cellSize)
    {
        if (Order.Length < count)
        {
            int size = Math.Max(count, Order.Length * 2);
            Order = new int[size];
            slotOfPoint = new int[size];
            cellXOfPoint = new int[size];
            cellZOfPoint = new int[size];
        }

        int loX = int.MaxValue;
        int loZ = int.MaxValue;
        int hiX = int.MinValue;
        int hiZ = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            int x = (int)MathF.Floor(p.X / cellSize);
            int z = (int)MathF.Floor(p.Z / cellSize);
            cellXOfPoint[i] = x;
            cellZOfPoint[i] = z;
            loX = Math.Min(loX, x);
            hiX = Math.Max(hiX, x);
            loZ = Math.Min(loZ, z);
            hiZ = Math.Max(hiZ, z);
        }

        long cells = count == 0 ? 0 : ((long)hiX - loX + 1) * ((long)hiZ - loZ + 1);
        dense = count > 0 && cells <= Math.Max(1024L, (long)count * DensePerPoint);
        if (dense)
        {
            minX = loX;
            minZ = loZ;
            width = hiX - loX + 1;
            depth = hiZ - loZ + 1;
            int cellCount = width * depth;
            if (slotOfCell.Length < cellCount)
            {
                slotOfCell = new int[Math.Max(cellCount, slotOfCell.Length * 2)];
            }

            Array.Fill(slotOfCell, -1, 0, cellCount);
            EnsureSlots(count);
            slotCount = 0;
            for (int i = 0; i < count; i++)
            {
                ref int slot = ref slotOfCell[(cellZOfPoint[i] - minZ) * width + cellXOfPoint[i] - minX];
                if (slot < 0)
                {
                    slotFill[slotCount] = 0;
                    slot = slotCount++;
                }

                slotOfPoint[i] = slot;
                slotFill[slot]++;
            }
        }
        else
        {
            BuildTable(count);
        }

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

            int slot = slotOfCell[dz * width + dx];
            if (slot < 0)
            {
                first = end = 0;
                return false;
            }

            first = slotStart[slot];
            end = slotStart[slot + 1];
            return true;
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
