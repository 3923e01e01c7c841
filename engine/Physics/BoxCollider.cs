/*
 * An oriented box volume whose world shape is computed from its local centre, edge lengths and the
 * object's transform.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; SettingsChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        // The box takes half extents: size 2 under scale 3 gives 3 on that axis.
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, size * 0.5f * t.LossyScale);
    }
}
