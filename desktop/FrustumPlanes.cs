/*
 * Culls spheres against a view: From draws six planes from sums and differences of the matrix's
 * columns, and Intersects compares a sphere's distance to each with its radius. Normalize ties the
 * two together, since dot products are true distances only for unit-length normals.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace MarketBrawl.Desktop;

/// <summary>The six planes of a view-projection (row-vector convention, depth 0..1), for sphere culling.</summary>
internal struct FrustumPlanes
{
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;
    private Vector4 near;
    private Vector4 far;

    public static FrustumPlanes From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside means -w <= x, y <= w and 0 <= z <= w, so the near plane is the third column
        // alone.
        return new FrustumPlanes
        {
            left = Normalize(c4 + c1),
            right = Normalize(c4 - c1),
            bottom = Normalize(c4 + c2),
            top = Normalize(c4 - c2),
            near = Normalize(c3),
            far = Normalize(c4 - c3),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Intersects(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        // Normals point inwards: a centre 1.5 outside a plane passes with radius 2, as -1.5 >= -2.
        // Near corners a sphere wholly outside can still pass.
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius
            && Vector4.Dot(near, p) >= -radius && Vector4.Dot(far, p) >= -radius;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // Leaves a plane with almost no normal undivided, which avoids infinities and
        // not-a-number.
        return length > 1e-12f ? plane / length : plane;
    }
}
