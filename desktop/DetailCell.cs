using System.Numerics;

namespace MarketBrawl.Desktop;

/// <summary>The detail objects of one kind in one square of a terrain, culled together.</summary>
internal sealed class DetailCell
{
    public DetailCell(GpuMesh mesh, DetailInstance[] instances, Vector3 center, float radius)
    {
        Mesh = mesh;
        Instances = instances;
        Center = center;
        Radius = radius;
    }

    public GpuMesh Mesh { get; }

    /// <summary>In random order, so drawing the first n of them thins the cell evenly.</summary>
    public DetailInstance[] Instances { get; }

    public int Count => Instances.Length;

    public Vector3 Center { get; }

    public float Radius { get; }
}
