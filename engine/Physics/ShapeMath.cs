/*
 * Computes ray hits, overlaps and capsule contacts for spheres, boxes and capsules in world space.
 * Ray, SphereOverlaps and CapsuleContact switch on the shape's kind, while Overlaps reduces a pair
 * to a sphere test, a capsule contact or, for two boxes, a separating axis test. Capsules are
 * treated as a segment with a radius, so much of the work comes down to closest points on
 * segments. Boxes are handled by turning the input into the box's own frame, where its faces line
 * up with the axes, and turning the result back. The methods keep no state between calls.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>Ray, overlap and closest-point tests between the world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with lengths, squared lengths and direction components alike. Against a squared
    /// length it stands for a real length of 0.001.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>First entry of a unit ray into the shape; a ray starting inside never hits.</summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(shape.Center, shape.Radius, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Box:
                return RayBox(shape, origin, direction, maxDistance, out distance, out normal);
            default:
                return RayCapsule(shape, origin, direction, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves the quadratic for a unit direction, whose leading factor of 1 is left out; another
    /// length would give wrong distances. For a sphere of radius 1 at zero and a ray from x = -3
    /// along +x, c = 8, b = -3 and disc = 1, so t = 3 - 1 = 2.
    /// </summary>
    public static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, direction);
        // The origin is outside here, so a positive b means the ray is moving away from the centre
        // and cannot enter.
        if (b > 0f)
        {
            return false;
        }

        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        // A sphere of radius zero has no surface direction, so the normal faces back along the ray
        // instead of dividing by zero.
        normal = radius > 0f ? (origin + direction * t - center) / radius : -direction;
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // The conjugate undoes the rotation only for a unit quaternion. Distances along the ray
        // stay the same in the box's frame, so tMin needs no conversion.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        var h = box.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        float tMin = 0f;
        float tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, and otherwise they set no limit. Skipping also avoids dividing by
            // nearly zero.
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            float faceSign = -1f;
            // A ray going down the axis meets the high face first. With oi = 5, hi = 1 and di =
            // -1, t1 = 6 and t2 = 4 are swapped, so entry is at 4 through the face with sign +1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = faceSign;
            }

            tMax = MathF.Min(tMax, t2);
            // The ray leaves one pair of faces before entering another, or enters only past
            // maxDistance, since tMax starts there.
            if (tMin > tMax)
            {
                return false;
            }
        }

        // No face was entered ahead of the origin, so there is no normal to report.
        if (axis < 0)
        {
            return false;
        }

        distance = tMin;
        var local = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        normal = Vector3.Transform(local, box.Rotation);
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        float r = capsule.Radius;
        // Tested against the whole capsule first, because an origin inside it may lie outside an
        // end sphere, and the sphere test would then report a hit from within.
        if (DistanceSquaredToSegment(origin, capsule.A, capsule.B) <= r * r)
        {
            return false;
        }

        bool hit = false;
        if (RaySphere(capsule.A, r, origin, direction, maxDistance, out float ta, out var na))
        {
            distance = ta;
            normal = na;
            hit = true;
        }

        if (RaySphere(capsule.B, r, origin, direction, maxDistance, out float tb, out var nb) && tb < distance)
        {
            distance = tb;
            normal = nb;
            hit = true;
        }

        var axis = capsule.B - capsule.A;
        float length = axis.Length();
        if (length > Epsilon)
        {
            var u = axis / length;
            var m = origin - capsule.A;
            // Removing the part along the axis leaves a ray against a circle. dp is not a unit
            // vector, so its squared length a stays in the quadratic. With A = (0,0,0), B =
            // (0,2,0), r = 0.5 and a ray from (-3,1,0) along +x, a = 1, b = -3 and c = 8.75, so t
            // = 3 - 0.5 = 2.5.
            var mp = m - u * Vector3.Dot(m, u);
            var dp = direction - u * Vector3.Dot(direction, u);
            float a = dp.LengthSquared();
            // A ray along the axis can enter only through an end sphere, and dividing by a would
            // blow up.
            if (a > Epsilon)
            {
                float b = Vector3.Dot(mp, dp);
                float c = mp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t <= maxDistance && t < distance)
                    {
                        float s = Vector3.Dot(m + direction * t, u);
                        // The quadratic describes an endless cylinder; only the stretch between
                        // the two ends belongs to the capsule.
                        if (s >= 0f && s <= length)
                        {
                            distance = t;
                            normal = (mp + dp * t) / MathF.Max(r, Epsilon);
                            hit = true;
                        }
                    }
                }
            }
        }

        if (!hit)
        {
            // Replaces the infinity that served as the starting value for the comparisons.
            distance = 0f;
        }

        return hit;
    }

    /// <summary>True when a sphere touches or overlaps the shape.</summary>
    public static bool SphereOverlaps(in WorldShape shape, Vector3 center, float radius)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
            {
                float r = shape.Radius + radius;
                return Vector3.DistanceSquared(center, shape.Center) <= r * r;
            }

            case ShapeKind.Box:
                return Vector3.DistanceSquared(center, ClosestPointOnBox(shape, center)) <= radius * radius;
            default:
            {
                float r = shape.Radius + radius;
                return DistanceSquaredToSegment(center, shape.A, shape.B) <= r * r;
            }
        }
    }

    /// <summary>True when two shapes touch or overlap.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Cheap rejection by bounds. The comparisons are strict, so shapes that just touch go on
        // to the exact test.
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z)
        {
            return false;
        }

        if (a.Kind == ShapeKind.Sphere)
        {
            return SphereOverlaps(b, a.Center, a.Radius);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return SphereOverlaps(a, b.Center, b.Radius);
        }

        // Spheres are dealt with above, so the other shape is a box or a capsule here, and
        // CapsuleContact handles both.
        if (a.Kind == ShapeKind.Capsule)
        {
            return CapsulePenetration(b, a.A, a.B, a.Radius, out _, out _);
        }

        if (b.Kind == ShapeKind.Capsule)
        {
            return CapsulePenetration(a, b.A, b.B, b.Radius, out _, out _);
        }

        return BoxesOverlap(a, b);
    }

    /// <summary>
    /// How a capsule (segment a–b, radius r) touches the shape: the unit normal pushing the capsule
    /// out and the signed separation (negative while overlapping). Returns false when apart.
    /// </summary>
    public static bool CapsuleContact(in WorldShape shape, Vector3 a, Vector3 b, float r, float margin, out Vector3 normal, out float separation)
    {
        normal = default;
        separation = 0f;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
            {
                var p = ClosestPointOnSegment(shape.Center, a, b);
                return PointContact(p, shape.Center, r + shape.Radius, margin, a, b, out normal, out separation);
            }

            case ShapeKind.Capsule:
            {
                ClosestPointsSegments(a, b, shape.A, shape.B, out var p, out var q);
                return PointContact(p, q, r + shape.Radius, margin, a, b, out normal, out separation);
            }

            default:
                return BoxCapsuleContact(shape, a, b, r, margin, out normal, out separation);
        }
    }

    /// <summary>
    /// Expects p on the capsule's segment and q on the other shape, so the normal points towards
    /// the capsule. The margin also reports near misses, with a positive separation: at reach 0.8
    /// and margin 0.1, a distance of 0.85 gives 0.05, while 0.95 counts as apart.
    /// </summary>
    private static bool PointContact(Vector3 p, Vector3 q, float reach, float margin, Vector3 a, Vector3 b, out Vector3 normal, out float separation)
    {
        var delta = p - q;
        float d2 = delta.LengthSquared();
        float limit = reach + margin;
        if (d2 > limit * limit)
        {
            normal = default;
            separation = 0f;
            return false;
        }

        float d = MathF.Sqrt(d2);
        if (d > Epsilon)
        {
            normal = delta / d;
        }
        else
        {
            // Centres coincide: push the capsule up, the most useful guess for a character.
            normal = Vector3.UnitY;
        }

        separation = d - reach;
        return true;
    }

    private static bool BoxCapsuleContact(in WorldShape box, Vector3 a, Vector3 b, float r, float margin, out Vector3 normal, out float separation)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.Center, inverse);
        var lb = Vector3.Transform(b - box.Center, inverse);
        var h = box.HalfExtents;

        // Distance from the segment to the box is convex along the segment, so a ternary search finds its minimum.
        float lo = 0f;
        float hi = 1f;
        // Each round keeps two thirds of the range, so 28 rounds narrow it to about 0.000012 of
        // the segment's length.
        for (int i = 0; i < 28; i++)
        {
            float m1 = lo + (hi - lo) / 3f;
            float m2 = hi - (hi - lo) / 3f;
            // On a tie the minimum lies between the two probes, so dropping the part beyond m2
            // loses nothing.
            if (LocalBoxDistanceSquared(Vector3.Lerp(la, lb, m1), h) <= LocalBoxDistanceSquared(Vector3.Lerp(la, lb, m2), h))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var p = Vector3.Lerp(la, lb, (lo + hi) * 0.5f);
        var q = Vector3.Clamp(p, -h, h);
        var delta = p - q;
        float d2 = delta.LengthSquared();
        float limit = r + margin;
        if (d2 > limit * limit)
        {
            normal = default;
            separation = 0f;
            return false;
        }

        // Below this the segment point is in the box or on its surface, and delta is too short to
        // give a direction.
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            normal = Vector3.Transform(delta / d, box.Rotation);
            separation = d - r;
            return true;
        }

        // The segment enters the box: push out along the box axis that needs the least travel.
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        for (int axis = 0; axis < 3; axis++)
        {
            float ca = axis == 0 ? la.X : axis == 1 ? la.Y : la.Z;
            float cb = axis == 0 ? lb.X : axis == 1 ? lb.Y : lb.Z;
            float he = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // Travel needed until the segment's nearer end clears the face by r. With he = 1, r =
            // 0.5 and ends at 0.2 and 0.8, up is 1.5 - 0.2 = 1.3 and down is 0.8 + 1.5 = 2.3, so
            // up wins on this axis.
            float up = he + r - MathF.Min(ca, cb);
            float down = MathF.Max(ca, cb) + he + r;
            if (up < best)
            {
                best = up;
                bestAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            }

            if (down < best)
            {
                best = down;
                bestAxis = axis == 0 ? -Vector3.UnitX : axis == 1 ? -Vector3.UnitY : -Vector3.UnitZ;
            }
        }

        normal = Vector3.Transform(bestAxis, box.Rotation);
        separation = -best;
        return true;
    }

    private static float LocalBoxDistanceSquared(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>
    /// A zero margin leaves only touching and overlapping shapes.
    /// </summary>
    private static bool CapsulePenetration(in WorldShape shape, Vector3 a, Vector3 b, float r, out Vector3 normal, out float separation) =>
        CapsuleContact(shape, a, b, r, 0f, out normal, out separation) && separation <= 0f;

    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        // Separating axes: the three face axes of each box and their nine cross products.
        Span<Vector3> axes = stackalloc Vector3[15];
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // Vectors are rows in System.Numerics, so the rows of a rotation matrix are the box's own
        // axes in world space.
        Span<Vector3> ua = stackalloc Vector3[3] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> ub = stackalloc Vector3[3] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            axes[n++] = ua[i];
            axes[n++] = ub[i];
            for (int j = 0; j < 3; j++)
            {
                axes[n++] = Vector3.Cross(ua[i], ub[j]);
            }
        }

        var t = b.Center - a.Center;
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            // Parallel edges give a cross product near zero, which points nowhere useful; the face
            // axes cover that case.
            if (axis.LengthSquared() < 1e-8f)
            {
                continue;
            }

            float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ua[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ua[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ua[2], axis));
            float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(ub[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(ub[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(ub[2], axis));
            // Boxes are apart once their projections leave a gap on one axis. Axes need no
            // normalising, as both sides scale alike. Unrotated boxes with half extents 1 and
            // centres 3 apart on x give 3 > 2; at 2 apart they touch and count as overlapping.
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Clamps the point in the box's frame, so a point already inside comes back as itself, apart
    /// from rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 point)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(point - box.Center, inverse);
        local = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short is treated as the point a, which avoids dividing by nearly zero.
        if (len2 < Epsilon)
        {
            return a;
        }

        float t = MathX.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    public static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    /// <summary>Closest points of segments p1–q1 and p2–q2.</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = MathX.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = MathX.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have many closest pairs, so s = 0 is picked and t follows from
                // it.
                s = denom > Epsilon ? MathX.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the earlier s no longer fits and is worked out again for that
                // end. For (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), t comes out as -0.5 and becomes 0,
                // and s = 2 / 4 = 0.5 gives the points (1,0,0) and (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = MathX.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathX.Clamp01((b - c) / a);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
