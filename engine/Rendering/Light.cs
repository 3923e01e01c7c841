namespace MarketBrawl.Engine;

/// <summary>A light source. Directional lights shine along the object's forward axis.</summary>
public sealed class Light : Component
{
    private float range = 10f;
    private float intensity = 1f;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Distance at which a point light's contribution reaches zero.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);
}
