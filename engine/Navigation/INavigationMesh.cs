using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// What agents and queries need of a walkable mesh. The grid implements it; a polygon mesh could
/// replace it without touching agents.
/// </summary>
internal interface INavigationMesh
{
    /// <summary>Nearest walkable point within a distance whose area is in the mask.</summary>
    bool Sample(Vector3 point, float maxDistance, int areaMask, out NavigationHit hit);

    /// <summary>A node id of the point's place on the mesh, or -1 off the mesh; equal ids need no new path.</summary>
    int NodeAt(Vector3 point);

    /// <summary>True when the horizontal point lies over the mesh's extent.</summary>
    bool Covers(Vector3 point);

    /// <summary>
    /// A smoothed path from start to goal written into the corners buffer (growing it if needed);
    /// an unreachable goal is replaced by the nearest reachable point. Returns the corner count,
    /// 0 when no path exists. Adds the work done to <paramref name="expansions"/>.
    /// </summary>
    int FindPath(Vector3 start, Vector3 goal, ref Vector3[] corners, ref int expansions);

    /// <summary>True when a straight walk between the points stays on connected mesh.</summary>
    bool LineOfSight(Vector3 a, Vector3 b);

    /// <summary>Height of the mesh at a node.</summary>
    float HeightAt(int node);

    /// <summary>Moves from a point on the mesh toward a target, stopping or sliding where the mesh ends.</summary>
    Vector3 MoveAlong(Vector3 from, Vector3 to);
}
