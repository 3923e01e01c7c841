namespace MarketBrawl.Engine;

/// <summary>
/// Draws a mesh at its object's transform with a material. <see cref="Material"/> hands out an
/// instance owned by this renderer (made on first access, so changing it changes no other object);
/// <see cref="SharedMaterial"/> is the material as assigned, possibly shared. On a template both are
/// the shared one, so templates never fork their material.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? sharedMaterial;
    private bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    public Material? Material
    {
        get
        {
            if (sharedMaterial is null || ownsMaterial || Object.IsTemplate)
            {
                return sharedMaterial;
            }

            sharedMaterial = new Material(sharedMaterial);
            ownsMaterial = true;
            return sharedMaterial;
        }

        set
        {
            sharedMaterial = value;
            ownsMaterial = value is not null;
        }
    }

    public bool CastShadows { get; set; } = true;

    private float opacity = 1f;

    /// <summary>
    /// 0..1 on top of the material's own alpha; below 1 the mesh is drawn blended and writes no depth,
    /// so what stands behind it shows through (a body between the camera and the player).
    /// </summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? 1f : MathX.Clamp01(value);
    }

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether it was drawn in the last rendered frame (inside the view and the far clip); set by the renderer.</summary>
    public bool IsVisible { get; set; }

    /// <summary>The group culled with this renderer: the nearest enabled one on its object or above.</summary>
    public RenderGroup? Group { get; internal set; }

    /// <summary>Place in the render world's list; -1 while not registered.</summary>
    internal int RenderSlot { get; set; } = -1;

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);

    protected internal override void OnCopied(Component source)
    {
        // The copy starts on the original's material and forks its own on first access.
        ownsMaterial = false;
        IsVisible = false;
        RenderSlot = -1;
        Group = null;
    }

    internal void FindGroup()
    {
        Group = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.Object.TryGetComponent<RenderGroup>(out var group) && group.IsActiveAndEnabled)
            {
                Group = group;
                return;
            }
        }
    }
}
