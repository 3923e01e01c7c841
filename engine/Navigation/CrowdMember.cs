using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>What separation reads of one agent, all in one place: a neighbour costs one read of memory.</summary>
internal struct CrowdMember
{
    public Vector3 Position;
    public float Radius;
    public float Height;

    /// <summary>The agent's place in the world's list.</summary>
    public int Index;
    public int Goal;
    public bool Arrived;

    /// <summary>Crowd arrival as the frame began (or as a new destination cleared it).</summary>
    public bool WasCrowdArrived;
}
