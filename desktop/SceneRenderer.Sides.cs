using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed partial class SceneRenderer
{
    /// <summary>How far past edge-on (in radians, about a degree) a side must face away from the camera to be left out.</summary>
    private const float SideSlack = 0.02f;

    /// <summary>
    /// What to draw of a renderer's mesh level: the level, or (as <see cref="MeshLevels.Part"/> names it)
    /// the level without the flat sides that face away from the camera. Only for an opaque, culled item
    /// drawn in the main view alone; the shadow map and the probe's face see it from elsewhere and get
    /// the whole level. Culling would throw those sides' triangles away anyway, after their vertices were
    /// shaded and the triangles set up, so the picture is the same. Runs on the culling threads.
    /// </summary>
    private int FacingPart(MeshRenderer renderer, Mesh mesh, int level, in DrawItem item)
    {
        var sides = mesh.GetLod(level).Sides;
        if (sides.Present == 0 || item.OutOfView || item.TwoSided || item.Blend is not (BlendClass.Opaque or BlendClass.Cutout)
            || (cullShadows && item.CastsShadows) || (probeFace >= 0 && probeFrustum.Intersects(item.Center, item.Radius)))
        {
            return level;
        }

        // Sides nearer to edge-on than the slack's angle are kept: rounding could still show them.
        float slack = SideSlack * (Vector3.Distance(cameraPosition, item.Center) + item.Radius);
        return MeshLevels.Part(level, sides.Facing(in renderer.WorldMatrix, cameraPosition, slack));
    }
}
