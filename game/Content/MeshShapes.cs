using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Low-poly pieces moved off their centre, so a part's pivot can sit at its joint. Round pieces come
/// in three levels of detail (twice the given segments, the given segments, half of them), so the
/// renderer's detail bias thins them out with distance; a box is the same at every distance and has
/// one level.
/// </summary>
internal static class MeshShapes
{
    public static Mesh Box(string name, Vector3 size, Vector3 centre) => Single(name, Shift(PrimitiveMeshes.Box(size), centre, Vector3.One));

    public static Mesh Ball(string name, float radius, Vector3 centre, Vector3 stretch, int segments = 8, int rings = 5) =>
        Merge(name, BallPart(radius, centre, stretch, segments, rings));

    public static Mesh Cylinder(string name, float bottomRadius, float topRadius, float bottom, float top, int segments = 8) =>
        Merge(name, CylinderPart(bottomRadius, topRadius, bottom, top, Vector3.Zero, segments));

    /// <summary>
    /// Pieces merged into one mesh in one material, level by level; a piece with fewer levels than
    /// the others keeps its coarsest one in the coarser levels.
    /// </summary>
    public static Mesh Merge(string name, params Mesh[] parts)
    {
        int levels = 1;
        foreach (var part in parts)
        {
            levels = Math.Max(levels, part.LodCount);
        }

        var merged = new MeshLod[levels];
        var pieces = new MeshLod[parts.Length];
        for (int level = 0; level < levels; level++)
        {
            for (int p = 0; p < parts.Length; p++)
            {
                pieces[p] = parts[p].GetLod(Math.Min(level, parts[p].LodCount - 1));
            }

            merged[level] = MergeLevel(pieces);
        }

        return levels == 1 ? Single(name, merged[0]) : new Mesh(name, merged);
    }

    public static Mesh BoxPart(Vector3 size, Vector3 centre) => Single("Box", Shift(PrimitiveMeshes.Box(size), centre, Vector3.One));

    public static Mesh BallPart(float radius, Vector3 centre, Vector3 stretch, int segments = 8, int rings = 5) => Levels(
        "Ball",
        Shift(PrimitiveMeshes.Sphere(radius, segments * 2, rings * 2), centre, stretch),
        Shift(PrimitiveMeshes.Sphere(radius, segments, rings), centre, stretch),
        Shift(PrimitiveMeshes.Sphere(radius, Coarse(segments), Math.Max(3, rings / 2)), centre, stretch));

    public static Mesh CylinderPart(float bottomRadius, float topRadius, float bottom, float top, Vector3 centre, int segments = 8) => Levels(
        "Cylinder",
        Shift(PrimitiveMeshes.Cylinder(bottomRadius, topRadius, bottom, top, segments * 2), centre, Vector3.One),
        Shift(PrimitiveMeshes.Cylinder(bottomRadius, topRadius, bottom, top, segments), centre, Vector3.One),
        Shift(PrimitiveMeshes.Cylinder(bottomRadius, topRadius, bottom, top, Coarse(segments)), centre, Vector3.One));

    /// <summary>A vertical disc lying in the XY plane, facing +Z: a cylinder turned on its side.</summary>
    public static Mesh DiscPart(float radius, float thickness, int segments = 12) => Levels(
        "Disc",
        Disc(radius, thickness, segments * 2),
        Disc(radius, thickness, segments),
        Disc(radius, thickness, Coarse(segments)));

    private static int Coarse(int segments) => Math.Max(4, segments / 2);

    private static MeshLod Disc(float radius, float thickness, int segments)
    {
        var lod = PrimitiveMeshes.Cylinder(radius, radius, -thickness * 0.5f, thickness * 0.5f, segments);
        var turn = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        var positions = new Vector3[lod.VertexCount];
        var normals = new Vector3[lod.VertexCount];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(lod.Positions[i], turn);
            normals[i] = Vector3.TransformNormal(lod.Normals[i], turn);
        }

        return new MeshLod(positions, normals, (Vector2[])lod.Uvs.Clone(), (ushort[])lod.Indices.Clone());
    }

    private static MeshLod MergeLevel(MeshLod[] parts)
    {
        if (parts.Length == 1)
        {
            return parts[0];
        }

        int vertices = 0;
        int indices = 0;
        foreach (var part in parts)
        {
            vertices += part.VertexCount;
            indices += part.Indices.Length;
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var all = new ushort[indices];
        int v = 0;
        int i = 0;
        foreach (var part in parts)
        {
            part.Positions.CopyTo(positions, v);
            part.Normals.CopyTo(normals, v);
            part.Uvs.CopyTo(uvs, v);
            foreach (var index in part.Indices)
            {
                all[i++] = (ushort)(index + v);
            }

            v += part.VertexCount;
        }

        return new MeshLod(positions, normals, uvs, all);
    }

    private static Mesh Single(string name, MeshLod lod) => new(name, new[] { lod }, new[] { 0f });

    // The engine's default thresholds: each level takes over at a quarter of the previous one's screen size.
    private static Mesh Levels(string name, MeshLod fine, MeshLod medium, MeshLod coarse) => new(name, new[] { fine, medium, coarse });

    private static MeshLod Shift(MeshLod lod, Vector3 centre, Vector3 stretch)
    {
        var positions = new Vector3[lod.VertexCount];
        var normals = new Vector3[lod.VertexCount];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = lod.Positions[i] * stretch + centre;
            normals[i] = Vector3.Normalize(lod.Normals[i] / stretch);
        }

        return new MeshLod(positions, normals, (Vector2[])lod.Uvs.Clone(), (ushort[])lod.Indices.Clone());
    }
}
