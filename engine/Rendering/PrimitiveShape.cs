namespace MarketBrawl.Engine;

/// <summary>The procedural meshes every renderer can ask for without building geometry itself.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,

    /// <summary>A 10 × 10 square in the XZ plane, facing up.</summary>
    Plane,

    /// <summary>A 1 × 1 square in the XY plane, facing -Z (towards a camera looking along +Z).</summary>
    Quad,
}
