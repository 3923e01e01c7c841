using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis (+Z). The scene's main camera is the
/// enabled one on the object tagged "MainCamera" (<see cref="RenderWorld.MainCamera"/>). Nothing
/// beyond <see cref="FarClip"/> is drawn.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClip = 0.1f;
    private float farClip = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!float.IsNaN(value))
            {
                fieldOfView = MathX.Clamp(value, 1f, 179f);
            }
        }
    }

    public float NearClip
    {
        get => nearClip;
        set
        {
            if (!float.IsNaN(value))
            {
                nearClip = MathX.Clamp(value, 0.001f, farClip * 0.99f);
            }
        }
    }

    public float FarClip
    {
        get => farClip;
        set
        {
            if (!float.IsNaN(value))
            {
                farClip = MathF.Max(value, nearClip * 1.01f);
            }
        }
    }

    /// <summary>Colour the view is cleared to (the sky).</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.72f, 0.9f, 1f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Runtime.ScreenHeight > 0 ? (float)Runtime.ScreenWidth / Runtime.ScreenHeight : 1f;

    /// <summary>x and y in 0..1 from the bottom left of the view, z the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) =>
        Viewport.WorldToViewport(world, Transform.Position, Transform.Rotation, fieldOfView, Aspect);

    /// <summary>Screen pixels from the top left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Runtime.ScreenWidth, (1f - v.Y) * Runtime.ScreenHeight, v.Z);
    }

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);
}
