using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Low-poly pieces moved off their centre, so a part's pivot can sit at its joint.</summary>
internal static class MeshShapes
{
    public static Mesh Box(string name, Vector3 size, Vector3 centre) => Single(name, Shift(PrimitiveMeshes.Box(size), centre, Vector3.One));

    public static Mesh Ball(string name, float radius, Vector3 centre, Vector3 stretch, int segments = 8, int rings = 5) =>
        Single(name, Shift(PrimitiveMeshes.Sphere(radius, segments, rings), centre, stretch));

    public static Mesh Cylinder(string name, float bottomRadius, float topRadius, float bottom, float top, int segments = 8) =>
        Single(name, PrimitiveMeshes.Cylinder(bottomRadius, topRadius, bottom, top, segments));

    /// <summary>Several levels' worth of pieces merged into one level, all in one material.</summary>
    public static Mesh Merge(string name, params MeshLod[] parts)
    {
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

        return Single(name, new MeshLod(positions, normals, uvs, all));
    }

    public static MeshLod BoxPart(Vector3 size, Vector3 centre) => Shift(PrimitiveMeshes.Box(size), centre, Vector3.One);

    public static MeshLod BallPart(float radius, Vector3 centre, Vector3 stretch, int segments = 8, int rings = 5) =>
        Shift(PrimitiveMeshes.Sphere(radius, segments, rings), centre, stretch);

    public static MeshLod CylinderPart(float bottomRadius, float topRadius, float bottom, float top, Vector3 centre, int segments = 8) =>
        Shift(PrimitiveMeshes.Cylinder(bottomRadius, topRadius, bottom, top, segments), centre, Vector3.One);

    /// <summary>A vertical disc lying in the XY plane, facing +Z: a cylinder turned on its side.</summary>
    public static MeshLod DiscPart(float radius, float thickness, int segments = 12)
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

    private static Mesh Single(string name, MeshLod lod) => new(name, new[] { lod }, new[] { 0f });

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
