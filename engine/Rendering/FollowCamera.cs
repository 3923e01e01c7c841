using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A virtual camera: while its object is active and it is enabled, the one of highest
/// <see cref="Priority"/> places the scene's main camera behind <see cref="Follow"/> — at
/// <see cref="Distance"/> back along the target's forward axis, shifted by <see cref="ShoulderOffset"/>
/// in the target's frame, looking the way the target looks — then adds the <see cref="Noise"/> shake.
/// Cameras are placed once per rendered frame, after every late-frame callback.
/// </summary>
public sealed class FollowCamera : Component
{
    private float distance = 4f;
    private float damping;

    public Transform? Follow { get; set; }

    /// <summary>Distance behind the target, world units.</summary>
    public float Distance
    {
        get => distance;
        set => distance = float.IsFinite(value) ? MathF.Max(0f, value) : distance;
    }

    /// <summary>Offset in the target's frame before stepping back: x to the right, y up.</summary>
    public Vector3 ShoulderOffset { get; set; } = new(0.5f, 0.3f, 0f);

    /// <summary>Seconds the position takes to catch up with the target (0 sticks to it).</summary>
    public float Damping
    {
        get => damping;
        set => damping = float.IsFinite(value) ? MathF.Max(0f, value) : damping;
    }

    /// <summary>Field of view applied to the main camera while this camera is live; 0 keeps the camera's own.</summary>
    public float FieldOfView { get; set; } = 50f;

    public int Priority { get; set; } = 10;

    public CameraNoise Noise { get; private set; } = new();

    /// <summary>Layers the camera must stay out of, swept from the target; 0 lets it pass through everything.</summary>
    public int CollisionLayers { get; set; }

    /// <summary>Radius of the swept camera sphere: larger than the near plane's corners so no wall is cut open.</summary>
    public float CollisionRadius { get; set; } = 0.3f;

    /// <summary>Seconds the camera takes to ease back out once a wall no longer stands between it and the target.</summary>
    public float CollisionRecoverTime { get; set; } = 0.4f;

    /// <summary>Share of the way from the target to the wanted position the camera stands at after collision.</summary>
    public float CollisionShare { get; internal set; } = 1f;

    /// <summary>Where this camera put the view last frame.</summary>
    public Vector3 LastPosition { get; internal set; }

    internal bool HasLastPosition { get; set; }

    internal Vector3 Velocity;

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled()
    {
        Runtime.Rendering.Unregister(this);
        HasLastPosition = false;
        CollisionShare = 1f;
    }

    protected internal override void OnCopied(Component source)
    {
        var other = ((FollowCamera)source).Noise;
        Noise = new CameraNoise { Amplitude = other.Amplitude, Frequency = other.Frequency, AmplitudeGain = other.AmplitudeGain, FrequencyGain = other.FrequencyGain };
        HasLastPosition = false;
    }
}
