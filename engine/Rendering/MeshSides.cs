using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The flat triangles of a mesh level that lie square to one of its six axis directions (+X, −X, +Y,
/// −Y, +Z, −Z): a box's faces, a cylinder's caps. Seen from a point, a side whose every triangle has
/// the point behind its plane shows only back faces, which culling throws away; the renderer can leave
/// such sides out of the draw instead, so their vertices are never shaded and their triangles never
/// set up. Triangles of no side (slanted or curved surfaces) are always drawn.
/// </summary>
public sealed class MeshSides
{
    /// <summary>Bits of all six sides; a set with every bit draws the whole level.</summary>
    public const int All = 63;

    // Which side each triangle lies on, or NoSide.
    private const byte NoSide = 255;

    private readonly ushort[] indices;
    private readonly byte[] triangleSide;

    // Per side, the plane nearest the far side of the mesh: for a + side the smallest offset along its
    // axis, for a − side the largest. A point beyond it may see one of the side's triangles from the front.
    private readonly float[] limit = new float[6];
    private readonly ushort[]?[] subsets = new ushort[]?[All + 1];

    internal MeshSides(Vector3[] positions, ushort[] indices)
    {
        this.indices = indices;
        triangleSide = new byte[indices.Length / 3];
        for (int side = 0; side < 6; side++)
        {
            limit[side] = side % 2 == 0 ? float.PositiveInfinity : float.NegativeInfinity;
        }

        for (int t = 0; t < triangleSide.Length; t++)
        {
            var a = positions[indices[t * 3]];
            var b = positions[indices[t * 3 + 1]];
            var c = positions[indices[t * 3 + 2]];
            int side = SideOf(a, b, c);
            triangleSide[t] = (byte)side;
            if (side == NoSide)
            {
                continue;
            }

            float offset = Axis(a, side / 2);
            Present |= 1 << side;
            limit[side] = side % 2 == 0 ? MathF.Min(limit[side], offset) : MathF.Max(limit[side], offset);
        }
    }

    /// <summary>Bits of the sides that hold at least one triangle; 0 when none does (nothing to leave out).</summary>
    public int Present { get; }

    /// <summary>
    /// The sides that may face a point at <paramref name="eye"/> (in the mesh's own coordinates), with
    /// bits of absent sides set: a side is left out only when the point lies behind every one of its
    /// planes by more than <paramref name="slack"/> along that axis, so a side seen nearly edge-on,
    /// which rounding on the way to the screen might turn either way, is kept.
    /// </summary>
    public int Facing(Vector3 eye, Vector3 slack)
    {
        int facing = All & ~Present;
        for (int side = 0; side < 6; side++)
        {
            int axis = side / 2;
            float beyond = side % 2 == 0 ? Axis(eye, axis) - limit[side] : limit[side] - Axis(eye, axis);
            if (beyond > -Axis(slack, axis))
            {
                facing |= 1 << side;
            }
        }

        return facing;
    }

    /// <summary>
    /// The sides that may face a camera at <paramref name="camera"/> (world space) when the level is
    /// drawn with <paramref name="model"/>, as <see cref="Facing(Vector3, Vector3)"/> gives them, with a
    /// slack of <paramref name="slack"/> world units; every side for a matrix that mirrors or flattens,
    /// which turns the triangles' winding over or leaves no front to speak of.
    /// </summary>
    public int Facing(in Matrix4x4 model, Vector3 camera, float slack)
    {
        if (Present == 0 || !(model.GetDeterminant() > 0f) || !Matrix4x4.Invert(model, out var inverse))
        {
            return All;
        }

        // The slack as a length along each of the mesh's own axes: a world length times how fast that
        // axis's coordinate grows across the world (faster along a squashed axis).
        var perAxis = slack * new Vector3(
            new Vector3(inverse.M11, inverse.M21, inverse.M31).Length(),
            new Vector3(inverse.M12, inverse.M22, inverse.M32).Length(),
            new Vector3(inverse.M13, inverse.M23, inverse.M33).Length());
        return Facing(Vector3.Transform(camera, inverse), perAxis);
    }

    /// <summary>The level's triangles in their order without those of the sides missing from <paramref name="sides"/>.</summary>
    public ushort[] Indices(int sides)
    {
        sides &= All;
        var kept = Volatile.Read(ref subsets[sides]);
        if (kept is not null)
        {
            return kept;
        }

        int count = 0;
        foreach (byte side in triangleSide)
        {
            count += Drawn(side, sides) ? 3 : 0;
        }

        kept = new ushort[count];
        int k = 0;
        for (int t = 0; t < triangleSide.Length; t++)
        {
            if (Drawn(triangleSide[t], sides))
            {
                kept[k++] = indices[t * 3];
                kept[k++] = indices[t * 3 + 1];
                kept[k++] = indices[t * 3 + 2];
            }
        }

        Volatile.Write(ref subsets[sides], kept);
        return kept;
    }

    private static bool Drawn(byte side, int sides) => side == NoSide || (sides & (1 << side)) != 0;

    /// <summary>
    /// The side a triangle lies on: all three corners share one coordinate exactly, and its front (the
    /// direction of (b − a) × (c − a)) points along that axis; NoSide for any other triangle, including
    /// one with no area.
    /// </summary>
    private static int SideOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var front = Vector3.Cross(b - a, c - a);
        for (int axis = 0; axis < 3; axis++)
        {
            float at = Axis(a, axis);
            if (at == Axis(b, axis) && at == Axis(c, axis))
            {
                float along = Axis(front, axis);
                return along > 0f ? axis * 2 : along < 0f ? axis * 2 + 1 : NoSide;
            }
        }

        return NoSide;
    }

    private static float Axis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
