using System.Numerics;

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

    /// <summary>The world matrix of the last <see cref="RefreshWorldBounds"/>.</summary>
    internal Matrix4x4 WorldMatrix;

    /// <summary>Centre and radius of the world sphere around the mesh, as of the last <see cref="RefreshWorldBounds"/>.</summary>
    internal Vector3 WorldCenter;

    internal float WorldRadius;

    /// <summary>The group this renderer was last found under (the nearest <see cref="RenderGroup"/> above it); kept by the renderer.</summary>
    internal RenderGroup? Group;

    /// <summary>Whether <see cref="Group"/> was looked up since the renderer was enabled or copied, or its hierarchy changed.</summary>
    internal bool GroupKnown;

    /// <summary>Place in the render world's list; -1 while not registered.</summary>
    internal int RenderSlot { get; set; } = -1;

    private long boundsStamp = -1;
    private Mesh? boundsMesh;

    /// <summary>
    /// Brings <see cref="WorldMatrix"/>, <see cref="WorldCenter"/> and <see cref="WorldRadius"/> up to
    /// date with the transform and mesh; does nothing more than compare stamps when neither changed.
    /// Needs a mesh.
    /// </summary>
    internal void RefreshWorldBounds()
    {
        var mesh = Mesh!;
        ref readonly var model = ref Transform.WorldMatrix(out long stamp);
        if (stamp == boundsStamp && ReferenceEquals(mesh, boundsMesh))
        {
            return;
        }

        boundsStamp = stamp;
        boundsMesh = mesh;
        WorldMatrix = model;
        WorldCenter = Vector3.Transform(mesh.BoundsCenter, model);
        WorldRadius = mesh.BoundsRadius * LargestStretch(in model);
    }

    /// <summary>
    /// How much the matrix lengthens a vector at most, or a little more: the square root of the largest
    /// row sum of the axes' dot products. Equal to the longest axis where the axes are square to each
    /// other (turned and scaled); longer where they shear, as a part turned under an unevenly scaled parent.
    /// </summary>
    private static float LargestStretch(in Matrix4x4 model)
    {
        var x = new Vector3(model.M11, model.M12, model.M13);
        var y = new Vector3(model.M21, model.M22, model.M23);
        var z = new Vector3(model.M31, model.M32, model.M33);
        float xy = MathF.Abs(Vector3.Dot(x, y));
        float yz = MathF.Abs(Vector3.Dot(y, z));
        float zx = MathF.Abs(Vector3.Dot(z, x));
        return MathF.Sqrt(MathF.Max(x.LengthSquared() + xy + zx, MathF.Max(y.LengthSquared() + xy + yz, z.LengthSquared() + yz + zx)));
    }

    protected internal override void OnEnabled()
    {
        GroupKnown = false;
        Runtime.Rendering.Register(this);
    }

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);

    protected internal override void OnCopied(Component source)
    {
        // The copy starts on the original's material and forks its own on first access.
        ownsMaterial = false;
        IsVisible = false;
        boundsStamp = -1;
        boundsMesh = null;
        Group = null;
        GroupKnown = false;
        RenderSlot = -1;
    }
}
