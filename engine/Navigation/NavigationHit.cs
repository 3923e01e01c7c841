using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>The result of a nearest-point query on the navigation mesh.</summary>
public struct NavigationHit
{
    /// <summary>The point found; positive infinity on every axis when nothing was found.</summary>
    public Vector3 Position;

    public float Distance;

    /// <summary>Area bit of the point found (1 &lt;&lt; area index).</summary>
    public int AreaMask;

    public bool Hit;
}
