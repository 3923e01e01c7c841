using System.Numerics;
using MarketBrawl.Engine;
using Material = MarketBrawl.Engine.Material;
using Mesh = MarketBrawl.Engine.Mesh;

namespace MarketBrawl.Desktop;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// How far past edge-on (in radians, about a third of a degree) a side must face away from the
    /// camera to be left out: a back face nearer to edge-on, if it is a pixel or two across, could still
    /// come out front-facing once its corners are snapped to the rasteriser's sub-pixel grid.
    /// </summary>
    private const float SideSlack = 0.005f;

    /// <summary>
    /// What to draw of a renderer's mesh level: the level, or (as <see cref="MeshLevels.Part"/> names it)
    /// the level without the flat sides that face away from the camera. Only for an opaque renderer
    /// drawn in the main view alone: the shadow map and the probe's face see it from elsewhere, and a
    /// faded one is blended in its own passes, so these get the whole level. Culling would throw those
    /// sides' triangles away anyway, after their vertices were shaded and the triangles set up, so the
    /// picture is the same. Runs on the culling threads.
    /// </summary>
    private int FacingPart(MeshRenderer renderer, Material material, Mesh mesh, int level, bool inView, Vector3 center, float radius)
    {
        var sides = mesh.GetLod(level).Sides;
        if (sides.Present == 0 || !inView || renderer.Opacity < 1f || material.DrawnBlend is not (BlendClass.Opaque or BlendClass.Cutout)
            || (cullShadows && renderer.CastShadows) || (probeFace >= 0 && probeFrustum.Intersects(center, radius)))
        {
            return level;
        }

        float slack = SideSlack * (Vector3.Distance(cameraPosition, center) + radius);
        return MeshLevels.Part(level, sides.Facing(in renderer.WorldMatrix, cameraPosition, slack));
    }
}
