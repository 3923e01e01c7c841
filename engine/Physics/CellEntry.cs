using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>One collider in one hash cell, with its bounds inline so most rejections never touch the collider.</summary>
internal struct CellEntry
{
    public Collider Collider;

    public int CellX;

    public int CellZ;

    /// <summary>The collider's lowest cell; a rectangle query reports it only from its first cell in range.</summary>
    public int FirstX;

    public int FirstZ;

    public bool IsTrigger;

    public Vector3 Min;

    public Vector3 Max;
}
