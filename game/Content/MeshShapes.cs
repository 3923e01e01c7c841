using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Low-poly pieces moved off their centre, so a part's pivot can sit at its joint. Round pieces come
/// in three levels of detail (twice the given segments, the given segments, half of them), so the
/// renderer's detail bias thins them out with distance; a box is the same at every distance and has
/// one level. Small things are left out only where their longest side is about a pixel at the
/// tuner's default detail: a small mesh (a hand, a boot, a visor) is not drawn below that size, and a mesh made of
/// a large piece and small boxes (a head and its nose) gets one more level without the small boxes
/// from where they are that size. Nothing large ever drops out, so a far figure keeps its body.
/// </summary>
internal static class MeshShapes
{
    /// <summary>Longest side (in the mesh's own units) of a piece that may be left out when tiny.</summary>
    public const float SmallPiece = 0.3f;

    /// <summary>A small box beside other pieces is one at most this fraction of the largest piece's size.</summary>
    public const float SmallBesideLargest = 0.5f;

    /// <summary>The tuner's detail bias at its default level, halfway between its 0.3 and 1.2.</summary>
    public const float DefaultDetailBias = 0.75f;

    /// <summary>About a pixel: one line of a 720-line window, as a fraction of the screen height.</summary>
    public const float Pixel = 1f / 720f;

    /// <summary>
    /// The threshold (screen height × bias) below which a thing as large as the mesh's bounding sphere
    /// is about a pixel at the default detail; at the lowest detail (0.3) that is 2.5 pixels, at the highest 0.6.
    /// </summary>
    public const float PixelThreshold = DefaultDetailBias * Pixel;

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

        var plain = levels == 1 ? Single(name, merged[0]) : new Mesh(name, merged);
        float largest = 0f;
        foreach (var part in parts)
        {
            largest = MathF.Max(largest, Size(part));
        }

        // The small pieces beside larger ones, and the longest side among them. Only boxes: a round piece
        // thins out with its own levels already, a box is the same at every distance.
        var kept = new List<MeshLod>(parts.Length);
        float smallSize = 0f;
        foreach (var part in parts)
        {
            if (part.LodCount == 1 && IsSmall(part) && Size(part) <= largest * SmallBesideLargest)
            {
                smallSize = MathF.Max(smallSize, Longest(part));
            }
            else
            {
                kept.Add(part.GetLod(part.LodCount - 1));
            }
        }

        if (smallSize == 0f)
        {
            if (levels == 1 || !IsSmall(plain))
            {
                return plain;
            }

            var coarsest = plain.LodScreenHeights.ToArray();
            coarsest[levels - 1] = DropOut(plain, coarsest[levels - 2]);
            return new Mesh(name, merged, coarsest);
        }

        // One more level, the coarsest without the small pieces, from where their longest side is about a pixel.
        var lods = new MeshLod[levels + 1];
        merged.CopyTo(lods, 0);
        lods[levels] = MergeLevel(kept.ToArray());
        var thresholds = new float[levels + 1];
        plain.LodScreenHeights.CopyTo(thresholds);
        float withoutSmall = PixelThreshold * Size(plain) / smallSize;
        thresholds[levels - 1] = levels > 1 ? MathF.Min(withoutSmall, thresholds[levels - 2] * 0.5f) : withoutSmall;
        thresholds[levels] = DropOut(plain, thresholds[levels - 1]);
        return new Mesh(name, lods, thresholds);
    }

    /// <summary>Whether a mesh's longest side makes it a small piece.</summary>
    public static bool IsSmall(Mesh mesh) => Longest(mesh) <= SmallPiece;

    /// <summary>The longest side of a mesh's box.</summary>
    public static float Longest(Mesh mesh)
    {
        var extent = mesh.BoundsMax - mesh.BoundsMin;
        return MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
    }

    /// <summary>A mesh's size as the renderer measures it: the diameter of its bounding sphere.</summary>
    private static float Size(Mesh mesh) => mesh.BoundsRadius * 2f;

    /// <summary>
    /// Where a mesh's last level stops being drawn: for a small mesh, where its longest side is about a
    /// pixel (below the level before); never for another.
    /// </summary>
    private static float DropOut(Mesh mesh, float before) => IsSmall(mesh) ? MathF.Min(PixelThreshold * Size(mesh) / Longest(mesh), before * 0.5f) : 0f;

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

    private static Mesh Single(string name, MeshLod lod)
    {
        var mesh = new Mesh(name, new[] { lod }, new[] { 0f });
        return IsSmall(mesh) ? new Mesh(name, new[] { lod }, new[] { DropOut(mesh, float.PositiveInfinity) }) : mesh;
    }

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
