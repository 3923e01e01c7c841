using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Captures the surroundings at its position for glossy materials ("_Glossiness" above 0) inside its box.
/// With realtime probes off in the quality settings the renderer uses a fixed sky reflection instead.
/// </summary>
public sealed class ReflectionProbe : Component
{
    public Vector3 Size { get; set; } = new(20f, 10f, 20f);

    /// <summary>Strength of the reflection, 0..1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Seconds between captures while realtime probes are on.</summary>
    public float RefreshInterval { get; set; } = 0.5f;

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);
}
