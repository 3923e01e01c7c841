using MarketBrawl.Engine;
using Mesh = MarketBrawl.Engine.Mesh;

namespace MarketBrawl.Desktop;

/// <summary>
/// The GPU copies of one mesh's levels, kept on the mesh itself, so every renderer of the mesh finds
/// them without a lookup and a new renderer (a spawned figure) costs nothing to prepare. Besides a whole
/// level it keeps the parts of it without sides that face away (see <see cref="MeshSides"/>), named
/// together with the level by one number: the level in the low bits, the sides left out above them.
/// </summary>
internal sealed class MeshLevels
{
    private const int LevelBits = 8;
    private const int LevelMask = (1 << LevelBits) - 1;

    private readonly GpuResources owner;
    private readonly GpuMesh?[] levels;
    private readonly GpuMesh?[]?[] parts;

    private MeshLevels(GpuResources owner, Mesh mesh)
    {
        this.owner = owner;
        levels = new GpuMesh?[mesh.LodCount];
        parts = new GpuMesh?[]?[mesh.LodCount];

        // Made with the mesh's first upload, so a part first seen later in play allocates less.
        for (int level = 0; level < parts.Length; level++)
        {
            parts[level] = mesh.GetLod(level).Sides.Present != 0 ? new GpuMesh?[MeshSides.All + 1] : null;
        }
    }

    /// <summary>The number naming the level without the sides missing from <paramref name="sides"/>; the level itself when none is missing.</summary>
    public static int Part(int level, int sides)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)level, (uint)LevelMask, nameof(level));
        return level | ((~sides & MeshSides.All) << LevelBits);
    }

    /// <summary>The mesh level a number of <see cref="Part"/> draws from.</summary>
    public static int LevelOf(int part) => part & LevelMask;

    /// <summary>The sides a number of <see cref="Part"/> keeps.</summary>
    public static int SidesOf(int part) => ~(part >> LevelBits) & MeshSides.All;

    /// <summary>The GPU copy of a level or part if it was uploaded already; null when only <see cref="Get"/> may upload it, on the main thread.</summary>
    public static GpuMesh? Uploaded(Mesh mesh, int part, GpuResources resources)
    {
        if (mesh.BackendState is not MeshLevels kept || !ReferenceEquals(kept.owner, resources))
        {
            return null;
        }

        int left = part >> LevelBits;
        return left == 0 ? kept.levels[part] : kept.parts[part & LevelMask]?[left];
    }

    /// <summary>The GPU copy of a level or part, uploaded on first use; main thread only.</summary>
    public static GpuMesh Get(Mesh mesh, int part, GpuResources resources)
    {
        if (mesh.BackendState is not MeshLevels kept || !ReferenceEquals(kept.owner, resources))
        {
            kept = new MeshLevels(resources, mesh);
            mesh.BackendState = kept;
        }

        int level = part & LevelMask;
        int left = part >> LevelBits;
        if (left == 0)
        {
            return kept.levels[level] ??= resources.GetMesh(mesh.GetLod(level));
        }

        var ofLevel = kept.parts[level] ??= new GpuMesh?[MeshSides.All + 1];
        if (ofLevel[left] is null)
        {
            UploadParts(mesh.GetLod(level), ofLevel, resources);
        }

        return ofLevel[left]!;
    }

    /// <summary>
    /// Every part of a level at once, when the first is asked for, so the frames after (as figures turn
    /// and new sides face away) find them ready and allocate nothing.
    /// </summary>
    private static void UploadParts(MeshLod lod, GpuMesh?[] ofLevel, GpuResources resources)
    {
        int present = lod.Sides.Present;
        int absent = MeshSides.All & ~present;

        // Each subset of the present sides, with the absent ones set as Facing gives them.
        for (int kept = present; ; kept = (kept - 1) & present)
        {
            int sides = kept | absent;
            if (sides != MeshSides.All)
            {
                ofLevel[~sides & MeshSides.All] ??= resources.UploadSides(lod, sides);
            }

            if (kept == 0)
            {
                break;
            }
        }
    }
}
