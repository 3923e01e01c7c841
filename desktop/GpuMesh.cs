namespace MarketBrawl.Desktop;

/// <summary>
/// One mesh level uploaded to the GPU: a vertex array with positions, texture coordinates, normals and
/// indices; or a part of one, the level's triangles without some of its sides, over the level's vertices.
/// </summary>
internal sealed class GpuMesh
{
    public uint Vao;

    public uint PositionBuffer;

    public uint TexCoordBuffer;

    public uint NormalBuffer;

    public uint IndexBuffer;

    public int IndexCount;

    public int TriangleCount => IndexCount / 3;

    /// <summary>Which instance buffer (the renderer's count of buffers made) this vertex array's instance attributes point at from its start; 0: none.</summary>
    public int InstanceBuffer;

    /// <summary>The whole level whose vertex buffers this part of it draws from; null for a whole level.</summary>
    public GpuMesh? Whole;

    /// <summary>Small stable number for sort keys.</summary>
    public int Slot;
}
