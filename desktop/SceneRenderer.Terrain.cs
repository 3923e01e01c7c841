/*
 * Adds each active terrain's ground as one opaque item, and its detail tufts as one instance each.
 * GatherTerrains fetches the terrain's cached meshes and passes them to GatherDetails, which
 * rejects whole cells before it looks at single tufts. Both only fill items, rows and keys, so
 * they must run after Prepare has set the camera and frustum and before the sort.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private void GatherTerrains(RenderWorld world, QualitySettings quality, float time)
    {
        var terrains = world.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (terrain.IsGone || !terrain.IsActiveAndEnabled)
            {
                continue;
            }

            var cached = terrainCache.Get(terrain);
            var material = terrain.Material;
            var origin = terrain.Transform.Position;
            var size = terrain.Size;
            // The terrain's position is its corner, not its middle. A size of 20 by 10 by 20 has a
            // diagonal of 30, so the sphere sits 10, 5 and 10 from the corner with a radius of 15.
            var center = origin + size * 0.5f;
            float radius = size.Length() * 0.5f;
            if (Vector3.Distance(center, cameraPosition) - radius <= farClip && frustum.Intersects(center, radius))
            {
                ref var item = ref Add();
                ref var row = ref AddedRow();
                row.Model = Matrix4x4.CreateTranslation(origin);
                row.Color = material?.Color.ToVector4() ?? new Vector4(0.45f, 0.6f, 0.3f, 1f);
                item.Emission = Vector4.Zero;
                item.Mesh = cached.Ground;
                item.Texture = TextureFor(material?.MainTexture, quality.TextureMipLimit, 0);
                item.Blend = BlendClass.Opaque;
                item.WritesDepth = true;
                item.CastsShadows = false;
                item.TwoSided = false;
                item.Cutoff = 0.5f;
                item.TexScale = material?.MainTextureScale ?? Vector2.One;
                // Ranked farthest: the ground hides little of what stands on it and is hidden by much of it,
                // so it goes after the other opaque batches of its queue.
                keys[count - 1] = SortKey(Material.OpaqueQueue, in item, float.PositiveInfinity);
            }

            // Runs even when the ground was culled, as the cells have tests of their own.
            GatherDetails(terrain, cached, quality, time);
        }
    }

    private void GatherDetails(Terrain terrain, TerrainCache.Entry cached, QualitySettings quality, float time)
    {
        float range = MathF.Min(terrain.DetailObjectDistance, farClip);
        if (range <= 0f || cached.Details.Count == 0)
        {
            return;
        }

        bool soft = quality.SoftVegetation;
        float rangeSquared = range * range;
        float density = terrain.DetailObjectDensity;
        for (int c = 0; c < cached.Details.Count; c++)
        {
            var cell = cached.Details[c];
            // Distance to the cell's nearest possible point, negative when the camera is inside
            // its sphere, so a cell is dropped only if no part can be in range.
            float cellDistance = Vector3.Distance(cell.Center, cameraPosition) - cell.Radius;
            if (cellDistance > range || !frustum.Intersects(cell.Center, cell.Radius))
            {
                continue;
            }

            // Density thins a cell by leaving out the end of its list, so the same tufts stay from
            // frame to frame. A cell of 25 at density 0.5 gives 12.5, cut to 12.
            int take = (int)(cell.Count * density);
            for (int k = 0; k < take; k++)
            {
                ref readonly var detail = ref cell.Instances[k];
                float distanceSquared = Vector3.DistanceSquared(detail.Position, cameraPosition);
                // The cell test lets through cells that are only partly in range, so each tuft is
                // tested too.
                if (distanceSquared > rangeSquared)
                {
                    continue;
                }

                ref var item = ref Add();
                ref var row = ref AddedRow();
                var model = detail.Model;
                if (soft)
                {
                    // Soft vegetation sways: shear the tuft's top sideways over time.
                    float sway = MathF.Sin(time * 1.7f + detail.Phase) * 0.12f;
                    // Adds a share of the vertex's local height to its x and z: height 0 stays
                    // put, and height 1 moves by at most 0.12 and 0.06. The matrix is a local
                    // copy, so the sway does not build up in the cached instance.
                    model.M21 += sway;
                    model.M23 += sway * 0.5f;
                }

                row.Model = model;
                row.Color = detail.Color;
                item.Emission = Vector4.Zero;
                item.Mesh = cell.Mesh;
                item.Texture = terrainCache.BladeTexture;
                item.Blend = soft ? BlendClass.Fade : BlendClass.Cutout;
                item.WritesDepth = true;
                item.CastsShadows = false;
                item.TwoSided = true;
                item.Cutoff = 0.5f;
                item.TexScale = Vector2.One;
                // Cut-out tufts go near first like other opaque draws; blended ones keep the order they are gathered in.
                keys[count - 1] = SortKey(Material.CutoutQueue, in item, soft ? 0f : MathF.Sqrt(distanceSquared));
            }
        }
    }
}
