using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>A capsule along the object's local up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; SettingsChanged(); }
    }

    /// <summary>Full height, tip to tip; never less than the diameter.</summary>
    public float Height
    {
        get => height;
        set { height = value; SettingsChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float r = radius * MathF.Max(scale.X, scale.Z);
        float half = MathF.Max(0f, height * 0.5f * scale.Y - r);
        var c = t.TransformPoint(Center);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation) * half;
        return WorldShape.Capsule(c - up, c + up, r);
    }
}
