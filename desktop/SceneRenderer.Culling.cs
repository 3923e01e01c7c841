using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private void GatherRenderers(RenderWorld world, QualitySettings quality, long frame, bool shadows)
    {
        var renderers = world.Renderers;
        int n = renderers.Count;
        int chunks = (n + CullChunk - 1) / CullChunk;
        int region = chunks * CullChunk;
        if (items.Length < region)
        {
            Array.Resize(ref items, Math.Max(region, items.Length * 2));
        }

        if (slotKeys.Length < region)
        {
            int size = Math.Max(region, slotKeys.Length * 2);
            slotKeys = new long[size];
            slotDistance = new float[size];
            slotRenderer = new int[size];
            slotLevel = new int[size];
        }

        if (chunkKept.Length < chunks)
        {
            chunkKept = new int[Math.Max(chunks, chunkKept.Length * 2)];
        }

        cullRenderers = renderers;
        cullShadows = shadows;
        cullShadowReach = MathF.Min(quality.ShadowDistance, farClip);
        cullLodBias = quality.LodBias;
        cullPass.Run(n, CullChunk, cullRange);
        cullRenderers = null;

        // Chunk by chunk in list order, as one pass would: equal sort keys keep their order, so the picture is the same.
        slots = region;
        int mipLimit = quality.TextureMipLimit;
        for (int c = 0; c < chunks; c++)
        {
            int kept = chunkKept[c];
            for (int k = 0; k < kept; k++)
            {
                int slot = c * CullChunk + k;
                if (slotRenderer[slot] >= 0)
                {
                    FinishOnMainThread(renderers[slotRenderer[slot]], slot, mipLimit, frame);
                }

                if (count == keys.Length)
                {
                    Array.Resize(ref keys, keys.Length * 2);
                    Array.Resize(ref order, order.Length * 2);
                }

                order[count] = slot;
                keys[count++] = slotKeys[slot];
            }
        }
    }

    /// <summary>What only the main thread may do: upload a mesh level seen for the first time, look up a texture.</summary>
    private void FinishOnMainThread(MeshRenderer renderer, int slot, int mipLimit, long frame)
    {
        ref var item = ref items[slot];
        item.Mesh = MeshLevels.Get(renderer.Mesh!, slotLevel[slot], resources);
        item.Texture = TextureFor(renderer.SharedMaterial!.MainTexture, mipLimit, frame);
        slotKeys[slot] = SortKey((int)slotKeys[slot], in item, slotDistance[slot]);
    }

    /// <summary>
    /// Culls renderers start..end (one chunk) and writes the kept ones' items into the chunk's own
    /// slots, refreshing their bounds and draw state; touches nothing but those renderers, their
    /// slots and their groups' learnt reach, so chunks run on several threads at once. What needs the
    /// main thread (a first upload, a texture) is marked for it.
    /// </summary>
    private void CullRange(int start, int end)
    {
        var renderers = cullRenderers!;
        int chunkIndex = start / CullChunk;
        int slot = chunkIndex * CullChunk;
        for (int i = start; i < end; i++)
        {
            var renderer = renderers[i];
            renderer.IsVisible = false;
            if (!renderer.GroupKnown)
            {
                renderer.Group = renderer.Object.GetComponentInParent<RenderGroup>();
                renderer.GroupKnown = true;
            }

            var group = renderer.Group;
            if (group is { Culled: true })
            {
                continue;
            }

            var mesh = renderer.Mesh;
            var material = renderer.SharedMaterial;
            if (mesh is null || material is null || renderer.IsGone || !renderer.IsActiveAndEnabled)
            {
                continue;
            }

            renderer.RefreshWorldBounds();
            var center = renderer.WorldCenter;
            float radius = renderer.WorldRadius;
            group?.Include(center, radius);
            float distance = Vector3.Distance(center, cameraPosition);
            if (distance - radius > farClip)
            {
                continue;
            }

            material.RefreshDrawState();

            // Outside the view, a shadow caster near the camera still casts into it, and a realtime
            // probe sees all around itself (one face a frame): such objects are kept, but the view does not draw them.
            bool inView = frustum.Intersects(center, radius);
            if (!inView
                && !(cullShadows && renderer.CastShadows && distance - radius <= cullShadowReach && material.DrawnBlend is BlendClass.Opaque or BlendClass.Cutout)
                && !ProbeSees(center, radius))
            {
                continue;
            }

            float screen = distance <= radius ? 1f : radius / (distance * tanHalfFov);
            int level = mesh.SelectLod(screen * cullLodBias);
            if (level < 0)
            {
                continue;
            }

            renderer.IsVisible = inView;
            ref var item = ref items[slot];
            item.OutOfView = !inView;
            item.Center = center;
            item.Radius = radius;
            item.Model = renderer.WorldMatrix;
            item.Color = material.Color.ToVector4();
            var emission = material.EmissionColor;
            item.Emission = new Vector4(emission.R, emission.G, emission.B, 0f);
            item.Blend = material.DrawnBlend;
            item.WritesDepth = material.DrawnWritesDepth;
            item.CastsShadows = renderer.CastShadows;
            item.TwoSided = false;
            item.Cutoff = material.DrawnCutoff;
            item.TexScale = material.MainTextureScale;
            item.Gloss = material.DrawnGloss;
            int queue = material.DrawnQueue;
            if (renderer.Opacity < 1f)
            {
                item.Color.W *= renderer.Opacity;
                item.Blend = BlendClass.Fade;
                item.WritesDepth = false;
                queue = Math.Max(queue, Material.TransparentQueue);
            }

            var gpuMesh = MeshLevels.Uploaded(mesh, level, resources);
            if (gpuMesh is null || material.MainTexture is not null)
            {
                item.Mesh = null!;
                item.Texture = null;
                slotRenderer[slot] = i;
                slotLevel[slot] = level;
                slotDistance[slot] = distance;
                slotKeys[slot] = queue;
            }
            else
            {
                item.Mesh = gpuMesh;
                item.Texture = null;
                slotRenderer[slot] = -1;
                slotKeys[slot] = SortKey(queue, in item, distance);
            }

            slot++;
        }

        chunkKept[chunkIndex] = slot - chunkIndex * CullChunk;
    }

    /// <summary>
    /// Marks the groups whose whole sphere lies beyond the far clip, outside the view, beyond the
    /// shadow reach and outside the probe's reach: none of their renderers would be kept.
    /// </summary>
    private void CullGroups(RenderWorld world, QualitySettings quality, bool shadows)
    {
        float shadowReach = MathF.Min(quality.ShadowDistance, farClip);
        var groups = world.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            group.Culled = false;
            if (group.IsGone || !group.IsActiveAndEnabled)
            {
                group.FrameScale = 0f;
                continue;
            }

            ref readonly var model = ref group.Transform.WorldMatrix(out _);
            var origin = model.Translation;
            float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
            group.FrameOrigin = origin;
            group.FrameScale = scale;
            if (group.LocalRadius <= 0f || !(scale > 0f))
            {
                continue;
            }

            float radius = group.LocalRadius * scale * RenderGroup.RadiusMargin + RenderGroup.RadiusSlack;
            float distance = Vector3.Distance(origin, cameraPosition);
            group.Culled = distance - radius > farClip
                || (!frustum.Intersects(origin, radius)
                    && !(shadows && distance - radius <= shadowReach)
                    && !ProbeSees(origin, radius));
        }
    }
}
