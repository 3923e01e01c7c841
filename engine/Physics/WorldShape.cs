/*
 * Holds a collider's world geometry together with its axis-aligned bounds. The factory methods
 * fill the fields their kind uses and compute Min and Max, so shapes should be made through them;
 * fields of other kinds can stay zero.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>A collider's shape in world space, cached until its transform or settings change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere and box centre.</summary>
    public Vector3 Center;

    /// <summary>Box orientation.</summary>
    public Quaternion Rotation;

    public Vector3 HalfExtents;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule segment ends.</summary>
    public Vector3 A;

    public Vector3 B;

    public Vector3 Min;

    public Vector3 Max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        // A negative radius becomes zero, since it would otherwise turn the bounds inside out.
        radius = MathF.Max(0f, radius);
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Rotation = Quaternion.Identity, Min = center - r, Max = center + r };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // Mirrored sizes turn positive, because clamping between -h and h needs the lower limit
        // first.
        halfExtents = Vector3.Abs(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Sums how far each box axis reaches along each world axis. Half extents (2,1,1) turned 90
        // degrees about y give bounds of (1,1,2).
        var extent = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents, Min = center - extent, Max = center + extent };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Max(0f, radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            A = a,
            B = b,
            Center = (a + b) * 0.5f,
            Radius = radius,
            Rotation = Quaternion.Identity,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }
}
