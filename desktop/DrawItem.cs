using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// One mesh instance to draw this frame, gathered from a renderer, terrain, detail, particle or bar: its
/// draw state; where it stands and its colour are in its <see cref="InstanceRow"/>.
/// </summary>
internal struct DrawItem
{
    /// <summary>Emission in rgb; w = 1 draws the colour unlit.</summary>
    public Vector4 Emission;

    public GpuMesh Mesh;

    public GpuTexture? Texture;

    public BlendClass Blend;

    public bool WritesDepth;

    public bool CastsShadows;

    /// <summary>Draw both faces (vegetation, particles, bars).</summary>
    public bool TwoSided;

    public float Cutoff;

    public Vector2 TexScale;

    /// <summary>0..1: how much of the surroundings the surface reflects.</summary>
    public float Gloss;

    /// <summary>World sphere around the instance, for the probe's face to skip what it cannot see; an infinite radius is always drawn.</summary>
    public Vector3 Center;

    public float Radius;

    /// <summary>Kept only for the shadow map or a reflection probe; the main view skips it.</summary>
    public bool OutOfView;
}
