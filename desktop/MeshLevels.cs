using Mesh = MarketBrawl.Engine.Mesh;

namespace MarketBrawl.Desktop;

/// <summary>
/// The GPU copies of one mesh's levels, kept on the mesh itself, so every renderer of the mesh finds
/// them without a lookup and a new renderer (a spawned figure) costs nothing to prepare.
/// </summary>
internal sealed class MeshLevels
{
    private readonly GpuResources owner;
    private readonly GpuMesh?[] levels;

    private MeshLevels(GpuResources owner, int count)
    {
        this.owner = owner;
        levels = new GpuMesh?[count];
    }

    /// <summary>The level's GPU copy if it was uploaded already; null when only <see cref="Get"/> may upload it, on the main thread.</summary>
    public static GpuMesh? Uploaded(Mesh mesh, int level, GpuResources resources) =>
        mesh.BackendState is MeshLevels kept && ReferenceEquals(kept.owner, resources) ? kept.levels[level] : null;

    /// <summary>The level's GPU copy, uploaded on first use; main thread only.</summary>
    public static GpuMesh Get(Mesh mesh, int level, GpuResources resources)
    {
        if (mesh.BackendState is not MeshLevels kept || !ReferenceEquals(kept.owner, resources))
        {
            kept = new MeshLevels(resources, mesh.LodCount);
            mesh.BackendState = kept;
        }

        return kept.levels[level] ??= resources.GetMesh(mesh.GetLod(level));
    }
}
