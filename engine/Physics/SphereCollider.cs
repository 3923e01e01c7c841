/*
 * Builds a world sphere from a local centre and radius, using a single scale factor because a
 * sphere cannot stretch unevenly.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; SettingsChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), radius * MaxAbs(t.LossyScale));
    }
}
