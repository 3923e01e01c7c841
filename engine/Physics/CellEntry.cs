using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace MarketBrawl.Engine;

/// <summary>
/// One collider in one hash cell: sixteen bytes, four to a cache line, with no reference in it, so
/// a bucket is scanned without touching a collider or the garbage collector's write barrier.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CellEntry
{
    /// <summary>Set when the entry's cell is the collider's lowest column.</summary>
    public const int FirstColumn = 1;

    /// <summary>Set when the entry's cell is the collider's lowest row.</summary>
    public const int FirstRow = 2;

    /// <summary>An unused slot: no cell has these coordinates.</summary>
    public static readonly CellEntry Empty = new() { CellX = int.MinValue, CellZ = int.MinValue };

    /// <summary>The collider's slot in the world's flat arrays.</summary>
    public int Proxy;

    public int CellX;

    public int CellZ;

    public int Flags;

    /// <summary>
    /// A rectangle query reports a collider from one cell only: its lowest cell in range, which is
    /// the cell where each axis is at the collider's first cell or at the query's first. The mask
    /// and the pattern an entry of cell (x, z) must match for that, lane by lane: any slot, this
    /// cell, and the first-column and first-row flags the cell's place in the query asks for.
    /// </summary>
    public static void Pattern(int x, int z, int x0, int z0, out Vector128<int> mask, out Vector128<int> pattern)
    {
        int needed = (x == x0 ? 0 : FirstColumn) | (z == z0 ? 0 : FirstRow);
        mask = Vector128.Create(0, -1, -1, needed);
        pattern = Vector128.Create(0, x, z, needed);
    }

    /// <summary>Every lane set when the entry is cell (x, z)'s and reports from it.</summary>
    public static Vector128<int> Matches(in CellEntry entry, Vector128<int> mask, Vector128<int> pattern) =>
        Vector128.Equals(Unsafe.As<CellEntry, Vector128<int>>(ref Unsafe.AsRef(in entry)) & mask, pattern);
}
