using System.Numerics;
using System.Runtime.InteropServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private void GatherRenderers(RenderWorld world, QualitySettings quality, long frame, bool shadows, IReadOnlyList<WorldBar> bars)
    {
        var renderers = world.RendererList;
        runs.Refresh(world, renderers, cullPass);
        int n = renderers.Count;
        int barCount = bars.Count;
        barRegion = n;
        int region = n + 2 * barCount;
        if (items.Length < region)
        {
            Array.Resize(ref items, Math.Max(region, items.Length * 2));
            Array.Resize(ref rows, items.Length);
        }

        if (slotKeys.Length < n)
        {
            int size = Math.Max(n, slotKeys.Length * 2);
            slotKeys = new long[size];
            slotDistance = new float[size];
            slotRenderer = new int[size];
            slotLevel = new int[size];
        }

        TakeBars(bars);
        cullRenderers = renderers;
        cullShadows = shadows;
        cullShadowReach = MathF.Min(quality.ShadowDistance, farClip);
        cullLodBias = quality.LodBias;
        opaqueWithoutDepth = false;
        var split = runs.SplitGroups;
        for (int g = 0; g < split.Count; g++)
        {
            CullGroup(split[g]);
        }

        // The bars first, then the runs of renderers: one pass, so the threads wake once. The main thread
        // takes the first chunks of its share while the others wake; a bar costs little.
        BeginOcclusion();
        cullPass.Run(runs.Count + barCount, CullRunChunk, cullRange);
        cullRenderers = null;
        HideOccluded();

        // Run by run in list order, as one pass over the list would: equal sort keys keep their order, so the picture is the same.
        slots = region;
        int mipLimit = quality.TextureMipLimit;
        for (int r = 0; r < runs.Count; r++)
        {
            int kept = runs.Kept[r];
            int first = runs.Start[r];
            for (int k = 0; k < kept; k++)
            {
                int slot = first + k;
                if (slotRenderer[slot] >= 0)
                {
                    FinishOnMainThread(renderers[slotRenderer[slot]], slot, mipLimit, frame);
                }

                Append(slot, slotKeys[slot]);
            }
        }
    }

    /// <summary>Puts an item slot next in the frame's order with its sort key.</summary>
    private void Append(int slot, long key)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
            Array.Resize(ref order, order.Length * 2);
        }

        order[count] = slot;
        keys[count++] = key;
    }

    /// <summary>What only the main thread may do: upload a mesh level seen for the first time, look up a texture.</summary>
    private void FinishOnMainThread(MeshRenderer renderer, int slot, int mipLimit, long frame)
    {
        ref var item = ref items[slot];
        item.Mesh = MeshLevels.Get(renderer.Mesh!, slotLevel[slot], resources);
        item.Texture = TextureFor(renderer.SharedMaterial!.MainTexture, mipLimit, frame);
        slotKeys[slot] = SortKey((int)slotKeys[slot], in item, slotDistance[slot]);
    }

    /// <summary>Gathers bars, then culls runs of renderers: indices past the bars are the runs'. Chunks run on several threads at once.</summary>
    private void CullRange(int start, int end)
    {
        int barCount = cullBarCount;
        int barsEnd = Math.Min(end, barCount);
        for (int b = start; b < barsEnd; b++)
        {
            GatherBar(b);
        }

        for (int r = Math.Max(start, barCount); r < end; r++)
        {
            CullRun(r - barCount);
        }
    }

    /// <summary>
    /// Culls one run's renderers, its group's test first, and writes the kept ones' items into the
    /// run's own slots (from its first renderer's index on), refreshing their bounds and draw state;
    /// touches nothing but those renderers, their slots and their group, so runs are culled on several
    /// threads at once. What needs the main thread (a first upload, a texture) is marked for it.
    /// </summary>
    private void CullRun(int run)
    {
        var renderers = CollectionsMarshal.AsSpan(cullRenderers);
        var group = runs.Group[run];
        if (runs.TestsGroup[run])
        {
            CullGroup(group!);
        }

        int first = runs.Start[run];
        int last = runs.End[run];
        int slot = first;
        if (group is { Culled: true })
        {
            if (runs.MayBeVisible[run])
            {
                for (int i = first; i < last; i++)
                {
                    renderers[i].IsVisible = false;
                }

                runs.MayBeVisible[run] = false;
            }

            runs.Kept[run] = 0;
            return;
        }

        bool anyVisible = false;
        int lookAheadEnd = renderers.Length - LookAhead;
        for (int i = first; i < last; i++)
        {
            // A crowd's parts lie all over the heap: asking for the renderers a few places ahead, then
            // their objects, then their transforms, while this one is culled hides much of the wait for memory.
            if (i < lookAheadEnd)
            {
                Prefetch.Object(renderers[i + LookAhead], 3);
                Prefetch.Object(renderers[i + (LookAhead / 2)].Owner, 1);
                var near = renderers[i + (LookAhead / 4)];
                Prefetch.Object(near.Owner?.Transform, 2);
                Prefetch.Object(near.SharedMaterial, 1);
            }

            var renderer = renderers[i];
            renderer.IsVisible = false;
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

            level = FacingPart(renderer, material, mesh, level, inView, center, radius); // from here on a part of the level (MeshLevels.Part)
            renderer.IsVisible = inView;
            anyVisible |= inView;
            ref var item = ref items[slot];
            ref var row = ref rows[slot];
            item.OutOfView = !inView;
            item.Center = center;
            item.Radius = radius;
            row.Model = renderer.WorldMatrix;
            row.Color = material.Color.ToVector4();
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
            ApplyOpacity(ref item, ref row, renderer.Opacity, ref queue);

            if (!item.WritesDepth && item.Blend is BlendClass.Opaque or BlendClass.Cutout && queue < Material.FirstBlendedQueue)
            {
                opaqueWithoutDepth = true;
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

            NoteOccluder(slot, mesh, level, distance);
            slot++;
        }

        runs.MayBeVisible[run] = anyVisible;
        runs.Kept[run] = slot - first;
    }

    /// <summary>
    /// Marks the group culled when its whole sphere lies beyond the far clip, outside the view, beyond
    /// the shadow reach and outside the probe's reach: none of its renderers would be kept. Touches
    /// only the group, so groups are tested on several threads at once.
    /// </summary>
    private void CullGroup(RenderGroup group)
    {
        group.Culled = false;
        if (group.IsGone || !group.IsActiveAndEnabled)
        {
            group.FrameScale = 0f;
            return;
        }

        ref readonly var model = ref group.Transform.WorldMatrix(out _);
        var origin = model.Translation;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        group.FrameOrigin = origin;
        group.FrameScale = scale;
        if (group.LocalRadius <= 0f || !(scale > 0f))
        {
            return;
        }

        float radius = group.LocalRadius * scale * RenderGroup.RadiusMargin + RenderGroup.RadiusSlack;
        float distance = Vector3.Distance(origin, cameraPosition);
        group.Culled = distance - radius > farClip
            || (!frustum.Intersects(origin, radius)
                && !(cullShadows && distance - radius <= cullShadowReach)
                && !ProbeSees(origin, radius));
    }

    private const int LookAhead = 8;
}
