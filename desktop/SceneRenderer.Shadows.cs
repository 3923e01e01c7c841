/*
 * Renders the sun's shadow map from the same sorted items and instance rows as the main view.
 * Prepare calls it after SortAndUpload, since the runs it draws exist only then, and before the
 * caller binds its target, because it unbinds the framebuffer at the end. The light's matrix and
 * texel size stay in fields.
 */
using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private void DrawShadowMap(Light sun, QualitySettings quality)
    {
        int size = quality.ShadowResolution switch
        {
            ShadowMapResolution.Low => 512,
            ShadowMapResolution.Medium => 1024,
            ShadowMapResolution.High => 2048,
            _ => 4096,
        };
        if (shadowMap is null || shadowMap.Size != size)
        {
            shadowMap?.Dispose();
            shadowMap = new ShadowMap(size);
        }

        // The map covers a square of the shadow distance around the part of the view nearest the camera.
        float extent = MathF.Min(quality.ShadowDistance, farClip);
        var direction = MathX.Normalized(sun.Transform.Forward);
        // A zero direction would give the light no line of sight, so it shines straight down
        // instead.
        if (direction == Vector3.Zero)
        {
            direction = -Vector3.UnitY;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        // With an extent of 100 the square is 200 wide and centred 40 ahead, so under an overhead
        // sun a level view along an axis gets 140 ahead and 60 behind.
        var center = cameraPosition + forward * (extent * 0.4f);
        // The up vector must not run along the light's direction, or the view matrix degenerates.
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = extent * 2f + 100f;
        var view = Matrix4x4.CreateLookAtLeftHanded(center - direction * (depth * 0.5f), center, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(extent * 2f, extent * 2f, 0.1f, depth);
        lightViewProjection = view * projection;
        shadowTexelWorld = extent * 2f / size;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shadow.Id);
        Rlgl.SetUniformMatrix(shadow.Location("viewProjection"), Matrix4x4.Transpose(lightViewProjection));
        int start = 0;
        while (start < count)
        {
            int end = RunEnd(start);
            ref var item = ref Sorted(start);
            // A run shares its state, so its first item answers for all.
            if (item.CastsShadows && item.Blend is BlendClass.Opaque or BlendClass.Cutout)
            {
                DrawRun(item.Mesh, start, end - start);
            }

            start = end;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }
}
