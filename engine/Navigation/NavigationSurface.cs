using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A box (<see cref="Center"/> and <see cref="Size"/> around the object's position) whose static
/// colliders are baked into a walkable mesh. Colliders on objects that carry a navigation agent or
/// a character controller, and triggers, are not static. A surface that was never baked bakes
/// itself the first time navigation needs it.
/// </summary>
public sealed class NavigationSurface : Component
{
    internal NavigationGrid? Grid;

    /// <summary>Offset of the collection volume from the object's position.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths of the collection volume.</summary>
    public Vector3 Size { get; set; } = new(20f, 10f, 20f);

    /// <summary>Edge of one mesh cell.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Agents keep this far from walls and ledges.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Free space needed above a walkable surface.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable surface, degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest ledge between neighbouring cells that agents walk over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Area index (0..31) given to this surface's cells.</summary>
    public int Area { get; set; }

    /// <summary>Layers whose colliders are collected.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers;

    public bool IsBaked => Grid is not null;

    /// <summary>Number of walkable cells of the last bake.</summary>
    internal int WalkableCellCount => Grid?.WalkableCount ?? 0;

    /// <summary>Rebuilds the walkable mesh from the colliders inside the volume now.</summary>
    public void Bake()
    {
        Grid = NavigationGrid.Bake(this);
        Runtime.Navigation.OnSurfaceBaked(this);
    }

    protected internal override void OnEnabled() => Runtime.Navigation.AddSurface(this);

    protected internal override void OnDisabled() => Runtime.Navigation.RemoveSurface(this);

    protected internal override void OnCopied(Component source) => Grid = null;
}
