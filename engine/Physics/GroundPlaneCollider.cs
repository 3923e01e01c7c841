using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Flat ground: a rectangle of <see cref="Size"/> (x by z) whose top face passes through the
/// object's origin plus <see cref="Collider.Center"/>. Everything below the face counts as inside,
/// so a ray from under the ground does not hit it and nothing falls through it.
/// </summary>
public sealed class GroundPlaneCollider : Collider
{
    internal const float Depth = 100f;

    private Vector2 size = new(10f, 10f);

    public Vector2 Size
    {
        get => size;
        set { size = value; SettingsChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rotation = t.Rotation;
        var top = t.TransformPoint(Center);
        var down = Vector3.Transform(-Vector3.UnitY, rotation) * (Depth * 0.5f);
        return WorldShape.Box(top + down, rotation, new Vector3(size.X * 0.5f * scale.X, Depth * 0.5f, size.Y * 0.5f * scale.Z));
    }
}
