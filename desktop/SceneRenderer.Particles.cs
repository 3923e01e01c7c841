/*
 * Turns each particle that is near enough and in view into one camera-facing quad instance,
 * filling an item, a row and a sort key as the other gatherers do. Prepare calls it once the
 * camera fields and frustum are set and before SortAndUpload, which orders the quads by the keys
 * written here. Nothing is drawn yet.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Emission w of particles: unlit, and faded against the scene's depth when soft particles are on.</summary>
    private const float SoftParticleFlag = 2f;

    /// <summary>World distance over which a soft particle fades out in front of geometry.</summary>
    private const float SoftParticleRange = 0.6f;

    private void GatherParticles(RenderWorld world, Runtime runtime)
    {
        var emitters = world.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.IsGone || !emitter.IsActiveAndEnabled || emitter.ParticleCount == 0)
            {
                continue;
            }

            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float distance = Vector3.Distance(p.Position, cameraPosition);
                float progress = p.Progress;
                float size = emitter.SizeAt(progress);
                // The size doubles as a bounding radius, so a particle centred past the far clip
                // still counts while its near side reaches inside: distance 101 and size 2 pass a
                // far clip of 100.
                if (distance - size > farClip || !frustum.Intersects(p.Position, size))
                {
                    continue;
                }

                // Slots are reused between frames and Add resets only gloss, view state and
                // radius, so the fields below must all be written.
                ref var item = ref Add();
                ref var row = ref AddedRow();
                row.Model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(p.Position);
                row.Color = emitter.ColorAt(progress).ToVector4();
                item.Emission = new Vector4(0f, 0f, 0f, SoftParticleFlag);
                item.Mesh = quad;
                item.Texture = terrainCache.PuffTexture;
                item.Blend = emitter.Additive ? BlendClass.Additive : BlendClass.Fade;
                item.WritesDepth = false;
                item.CastsShadows = false;
                item.TwoSided = true;
                item.Cutoff = 0f;
                item.TexScale = Vector2.One;
                keys[count - 1] = SortKey(Material.TransparentQueue, in item, distance);
            }
        }
    }
}
