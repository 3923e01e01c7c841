using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Marks a model made of many parts (a character's body parts, say) so the renderer can cull the
/// parts together: one sphere around <see cref="Center"/> holds every part's bounds, and when the
/// sphere is out of sight no part needs its own test. The sphere grows to what the parts were seen
/// to need; until it is known every part is tested on its own.
/// </summary>
public sealed class RenderGroup : Component
{
    /// <summary>The sphere's centre in this object's space.</summary>
    public Vector3 Center { get; set; } = new(0f, 1f, 0f);

    /// <summary>Radius the parts were seen to need; negative until they have been measured.</summary>
    public float Radius { get; internal set; } = -1f;

    /// <summary>Frame the renderer last tested the group, and whether it was out of sight then.</summary>
    internal long TestedFrame { get; set; } = -1;

    internal bool Culled { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Makes the sphere hold a part's bounds (a sphere at <paramref name="partCenter"/> of <paramref name="partRadius"/>).</summary>
    internal void Enclose(Vector3 groupCenter, Vector3 partCenter, float partRadius)
    {
        // A little slack, so a limb that swings a bit further while the group is out of sight stays inside.
        float needed = (Vector3.Distance(groupCenter, partCenter) + partRadius) * 1.1f + 0.05f;
        if (needed > Radius)
        {
            Radius = needed;
        }
    }

    protected internal override void OnEnabled() => Runtime.Rendering.RegroupUnder(Object);

    protected internal override void OnDisabled() => Runtime.Rendering.RegroupUnder(Object);

    protected internal override void OnCopied(Component source)
    {
        Radius = -1f;
        TestedFrame = -1;
        Culled = false;
    }
}
