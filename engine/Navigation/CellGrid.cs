using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Points sorted into square cells of the ground plane: each occupied cell holds one range of
/// <see cref="Order"/>, with the points of a cell from the highest index down. Cells are found
/// through an open-addressed table keyed by the exact cell, so two cells never share a range and
/// building costs the same whatever the spread of the points.
/// </summary>
internal sealed class CellGrid
{
    private const int Empty = int.MinValue;

    private int[] keysX = new int[512];
    private int[] keysZ = new int[512];
    private int[] slotOfKey = new int[512];
    private int[] slotOfPoint = new int[256];
    private int[] slotStart = new int[257];
    private int[] slotFill = new int[256];
    private int slotCount;
    private int mask = 511;

    /// <summary>Point indices, cell after cell.</summary>
    public int[] Order { get; private set; } = new int[256];

    public void Build(Vector3[] points, int count, float cellSize)
    {
        if (Order.Length < count)
        {
            int size = Math.Max(count, Order.Length * 2);
            Order = new int[size];
            slotOfPoint = new int[size];
            slotStart = new int[size + 1];
            slotFill = new int[size];
        }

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

        Array.Fill(keysX, Empty);
        slotCount = 0;
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            int slot = FindOrAdd((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));
            slotOfPoint[i] = slot;
        }

        Array.Clear(slotFill, 0, slotCount);
        for (int i = 0; i < count; i++)
        {
            slotFill[slotOfPoint[i]]++;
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
