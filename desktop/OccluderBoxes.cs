using System.Numerics;
using System.Runtime.CompilerServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// The closed boxes a mesh level is made of, as far as its triangles show them: from its start, each
/// run of twelve triangles that together are the six faces of an axis-aligned box, wound outwards, two
/// triangles to a face split along a diagonal. Whatever part of such a box faces the eye is drawn
/// whole, so its outline on screen is surely covered; the level's other triangles are left aside.
/// Worked out once per level and kept with it.
/// </summary>
internal sealed class OccluderBoxes
{
    private const int TrianglesPerBox = 12;

    private static readonly ConditionalWeakTable<MeshLod, OccluderBoxes> Known = new();

    private OccluderBoxes(Vector3[] min, Vector3[] max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Each box's smallest corner, in the mesh's own coordinates.</summary>
    public Vector3[] Min { get; }

    /// <summary>Each box's largest corner.</summary>
    public Vector3[] Max { get; }

    public int Count => Min.Length;

    /// <summary>The boxes of a level; null when it starts with none. Safe on several threads at once.</summary>
    public static OccluderBoxes? Of(MeshLod lod)
    {
        var boxes = Known.GetValue(lod, static lod => Find(lod.Positions, lod.Indices));
        return boxes.Count > 0 ? boxes : null;
    }

    /// <summary>The boxes the triangles start with, twelve triangles each.</summary>
    internal static OccluderBoxes Find(Vector3[] positions, ushort[] indices)
    {
        var min = new List<Vector3>();
        var max = new List<Vector3>();
        int triangles = indices.Length / 3;
        for (int first = 0; first + TrianglesPerBox <= triangles; first += TrianglesPerBox)
        {
            if (!IsBox(positions, indices.AsSpan(first * 3, TrianglesPerBox * 3), out var low, out var high))
            {
                break;
            }

            min.Add(low);
            max.Add(high);
        }

        return new OccluderBoxes(min.ToArray(), max.ToArray());
    }

    private static bool IsBox(Vector3[] positions, ReadOnlySpan<ushort> indices, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (ushort index in indices)
        {
            if (index >= positions.Length)
            {
                return false;
            }

            min = Vector3.Min(min, positions[index]);
            max = Vector3.Max(max, positions[index]);
        }

        if (!(max.X > min.X && max.Y > min.Y && max.Z > min.Z))
        {
            return false;
        }

        // Per face (axis × 2 + 1 for the far side), how many triangles lie on it and the corners they leave out.
        Span<int> onFace = stackalloc int[6];
        Span<int> leftOut = stackalloc int[12];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = Corner(positions[indices[t]], min, max);
            int b = Corner(positions[indices[t + 1]], min, max);
            int c = Corner(positions[indices[t + 2]], min, max);
            if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c)
            {
                return false;
            }

            int face = FaceOf(a, b, c);
            if (face < 0 || onFace[face] == 2)
            {
                return false;
            }

            // Outward winding: the side the face's corners are on is where the normal points.
            var p = positions[indices[t]];
            var normal = Vector3.Cross(positions[indices[t + 1]] - p, positions[indices[t + 2]] - p);
            float along = (face / 2) switch { 0 => normal.X, 1 => normal.Y, _ => normal.Z };
            if (!(face % 2 == 1 ? along > 0f : along < 0f))
            {
                return false;
            }

            int axisBit = 1 << (face / 2);
            int faceCorners = face % 2 == 1 ? axisBit : 0;
            int missing = -1;
            for (int k = 0; k < 8; k++)
            {
                if ((k & axisBit) == faceCorners && k != a && k != b && k != c)
                {
                    missing = k;
                }
            }

            leftOut[face * 2 + onFace[face]] = missing;
            onFace[face]++;
        }

        for (int face = 0; face < 6; face++)
        {
            // Two halves of the face: the corners they leave out are opposite across it.
            int across = 7 & ~(1 << (face / 2));
            if (onFace[face] != 2 || (leftOut[face * 2] ^ leftOut[face * 2 + 1]) != across)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Which corner of the box a point is (bit 0: x at the max, bit 1: y, bit 2: z); -1 when none.</summary>
    private static int Corner(Vector3 p, Vector3 min, Vector3 max)
    {
        int x = p.X == max.X ? 1 : p.X == min.X ? 0 : -1;
        int y = p.Y == max.Y ? 2 : p.Y == min.Y ? 0 : -1;
        int z = p.Z == max.Z ? 4 : p.Z == min.Z ? 0 : -1;
        return x < 0 || y < 0 || z < 0 ? -1 : x | y | z;
    }

    /// <summary>The one face three corners share (axis × 2, plus 1 on the max side); -1 when none or several.</summary>
    private static int FaceOf(int a, int b, int c)
    {
        int face = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            int bit = 1 << axis;
            if ((a & bit) == (b & bit) && (b & bit) == (c & bit))
            {
                if (face >= 0)
                {
                    return -1;
                }

                face = axis * 2 + ((a & bit) != 0 ? 1 : 0);
            }
        }

        return face;
    }
}
