namespace MarketBrawl.Engine;

/// <summary>
/// One collider in one hash cell: sixteen bytes, four to a cache line, with no reference in it, so
/// a bucket is scanned without touching a collider or the garbage collector's write barrier.
/// </summary>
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
    /// the cell where each axis is at the collider's first cell or at the query's first. The flags
    /// an entry of cell (x, z) needs for that.
    /// </summary>
    public static int NeededFlags(int x, int z, int x0, int z0) => (x == x0 ? 0 : FirstColumn) | (z == z0 ? 0 : FirstRow);

    /// <summary>The entry is cell (x, z)'s and reports from it; no branch, since most entries fail at random.</summary>
    public readonly bool Reports(int x, int z, int needed) => (CellX == x) & (CellZ == z) & ((Flags & needed) == needed);
}
