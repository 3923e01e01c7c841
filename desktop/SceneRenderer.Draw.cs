/*
 * Draws the main view by walking the sorted items once, gathering neighbours that share mesh,
 * texture and state into runs, and issuing one instanced draw for each run in view. DrawMain
 * remembers what it bound last and sends only what changed, so its bookkeeping must match the real
 * GL state. The uniform setters write to the program held in lit, so UseLit has to run before
 * them. SelectPointLights must come earlier still in the frame, as it fills the light arrays and
 * gives the variants their light counts. The instance rows must already lie in the buffer in
 * sorted order, since DrawRun turns a sorted index directly into a row number.
 */
using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private readonly LitShaderVariants litVariants = new();

    // The lit shader's variant bound last; its uniforms hold the pass under way's values.
    private ShaderProgram lit;

    // Counts the passes drawn with the lit shader, so a variant joining a pass gets that pass's uniforms.
    private int litPass;

    // What the last main view set for the reflection's fallback; the probe's face reflects with these.
    private Vector3 lastSkyColor;
    private Vector3 lastGroundColor;
    private float lastReflectionStrength;

    private void DrawMain(RenderWorld world, QualitySettings quality, Camera camera, Light? sun, bool shadows, int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        flushes.BeginFrame();
        bool soft = sceneDepth != 0;
        // The realtime reflection needs both a probe and a finished reflection; until then the
        // frame is drawn with variants lacking that feature.
        bool realtime = probe is not null && reflection is { Complete: true };
        var frameFeatures = LitFeatures.None;
        if (shadows)
        {
            frameFeatures |= quality.Shadows == ShadowMode.HardOnly ? LitFeatures.HardShadows : LitFeatures.SoftShadows;
        }

        if (soft)
        {
            frameFeatures |= LitFeatures.SoftParticles;
        }

        if (realtime)
        {
            frameFeatures |= LitFeatures.RealtimeReflections;
        }

        litPass++;
        // All bits set stands for "no variant bound", so the first run binds one. The nullable
        // fields below use null in the same way.
        var boundFeatures = (LitFeatures)(-1);
        bool? boundDepthTest = null;

        int start = 0;
        uint boundTexture = uint.MaxValue;
        int boundBlend = -1;
        bool? boundTwoSided = null;
        bool? boundDepthWrite = null;
        // NaN compares unequal to every value, itself included, so the first comparison with a
        // real scale or cutoff leads to a send.
        Vector2 boundScale = new(float.NaN);
        float boundCutoff = float.NaN;
        bool seeThroughStarted = false;
        // RunEnd returns at least start + 1, so each turn moves on. With no items the loop is
        // skipped and the state is still restored below.
        while (start < count)
        {
            int end = RunEnd(start);
            ref var item = ref Sorted(start);
            if (item.Blend == BlendClass.SeeThrough && !seeThroughStarted)
            {
                // Set whether or not the depth pass draws anything, so it is tried at most once a
                // frame, at the first see-through run.
                seeThroughStarted = true;
                if (DrawSeeThroughDepth(start))
                {
                    // The depth pass had its own shader and state.
                    boundFeatures = (LitFeatures)(-1);
                    // Clearing boundFeatures makes the block below rebind a program and reset
                    // blend, scale and cutoff; culling and depth state are tracked apart from the
                    // program and need their own reset.
                    boundTwoSided = null;
                    boundDepthWrite = null;
                    boundDepthTest = null;
                }
            }

            // The run's first item answers for texture and draw features. Gloss is not among the
            // fields RunEnd compares, so the whole run is searched: glosses of 0, 0 and 0.4 give
            // the run the Glossy variant.
            var features = frameFeatures | DrawFeatures(in item) | (item.Texture is not null ? LitFeatures.Textured : 0) | (AnyGlossy(start, end) ? LitFeatures.Glossy : 0);
            if (features != boundFeatures)
            {
                boundFeatures = features;
                UseLit(features);
                // A program keeps its uniform values while others are bound, so a variant met
                // again later in the same pass needs no second upload of the scene's values.
                if (litVariants.JoinPass(features, litPass))
                {
                    SetMainUniforms(world, quality, camera, sun, shadows, soft, realtime, width, height);
                }

                // The draw's own uniforms belong to the program: send them again for this one.
                boundBlend = -1;
                boundScale = new Vector2(float.NaN);
                boundCutoff = float.NaN;
            }

            // An untextured item still binds the default texture, so unit 0 does not keep the
            // previous run's image.
            uint texture = item.Texture?.Id ?? Rlgl.GetTextureIdDefault();
            if (texture != boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
                boundTexture = texture;
            }

            if ((int)item.Blend != boundBlend)
            {
                boundBlend = (int)item.Blend;
                ApplyBlend(item.Blend);
                SetColorBlend(item.Blend);
            }

            if (item.TwoSided != boundTwoSided)
            {
                boundTwoSided = item.TwoSided;
                if (item.TwoSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    // Front faces are the ones culled here, the reverse of the state restored
                    // after the loop. Changing one without the other would show meshes inside out
                    // or upset later drawing.
                    Rlgl.SetCullFace(CullFaceFront);
                }
            }

            // The pattern reads as "Opaque or Cutout", and WritesDepth applies to both. Of the
            // blended classes only Fade can write depth, and only when two-sided with a cutoff: a
            // two-sided Fade item with cutoff 0.5 writes it, the same item one-sided does not.
            bool depthWrite = item.WritesDepth && item.Blend is BlendClass.Opaque or BlendClass.Cutout || item.WritesDepth && item.TwoSided && item.Blend == BlendClass.Fade && item.Cutoff > 0f;
            if (depthWrite != boundDepthWrite)
            {
                boundDepthWrite = depthWrite;
                if (depthWrite)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }
            }

            // Soft particles test against the scene's depth in the shader; the depth buffer is that same texture.
            bool depthTest = !(soft && item.Emission.W == SoftParticleFlag);
            if (depthTest != boundDepthTest)
            {
                boundDepthTest = depthTest;
                if (depthTest)
                {
                    Rlgl.EnableDepthTest();
                }
                else
                {
                    Rlgl.DisableDepthTest();
                }
            }

            if (item.TexScale != boundScale)
            {
                boundScale = item.TexScale;
                SetVec2(lit.Location("texScale"), item.TexScale);
            }

            if (item.Cutoff != boundCutoff)
            {
                boundCutoff = item.Cutoff;
                SetFloat(lit.Location("alphaCutoff"), item.Cutoff);
            }

            // OutOfView is part of what ends a run, so the first item speaks for all of them. The
            // state bound above stays correctly recorded even when the draw is skipped.
            if (!item.OutOfView)
            {
                DrawRun(item.Mesh, start, end - start);
            }

            start = end;
        }

        // Puts back the state raylib's own 2D drawing expects: no depth test, back faces culled,
        // alpha blending. Unit 0 is cleared last so that it stays the active one.
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(3);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Binds the lit shader's variant for these switches.</summary>
    private void UseLit(LitFeatures features)
    {
        lit = litVariants.Get(features);
        Rlgl.EnableShader(lit.Id);
    }

    /// <summary>The main view's uniforms and textures for the bound variant; leaves texture unit 0 active.</summary>
    private void SetMainUniforms(RenderWorld world, QualitySettings quality, Camera camera, Light? sun, bool shadows, bool soft, bool realtime, int width, int height)
    {
        // Common view, light and fog values come first; the rest belong to the main view alone.
        SetSceneUniforms(world, quality, camera, sun, viewProjection, cameraPosition);
        SetFloat(lit.Location("shadowDistance"), quality.ShadowDistance);
        if (shadows && shadowMap is not null)
        {
            // One texel's width in texture coordinates: a map of 2048 gives 1/2048. The normal
            // offset below is in world units instead, one and a half texels wide, so a texel of
            // 0.02 gives 0.03.
            SetFloat(lit.Location("shadowTexel"), 1f / shadowMap.Size);
            SetFloat(lit.Location("shadowNormalOffset"), shadowTexelWorld * 1.5f);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap.DepthTexture);
            SetInt(lit.Location("shadowMap"), 1);
        }

        if (soft)
        {
            // The sampler uniform holds the unit's number, not the texture's id, so the 2 given to
            // sceneDepth must match the slot made active here.
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(sceneDepth);
            SetInt(lit.Location("sceneDepth"), 2);
            SetVec2(lit.Location("viewportSize"), new Vector2(width, height));
            SetVec2(lit.Location("clipRange"), new Vector2(camera.NearClip, camera.FarClip));
            SetFloat(lit.Location("softRange"), SoftParticleRange);
        }

        SetReflectionUniforms(camera, world, realtime);
        SetInt(lit.Location("texture0"), 0);
        // DrawMain's record of the bound texture is about unit 0, and its next texture change
        // counts on that unit being active.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The lit shader's view, lights and fog, for a view from this eye.</summary>
    private void SetSceneUniforms(RenderWorld world, QualitySettings quality, Camera camera, Light? sun, Matrix4x4 eyeViewProjection, Vector3 eye)
    {
        // System.Numerics multiplies row vectors and keeps translation in the fourth row, while
        // raylib's matrix is laid out for column vectors, hence the transpose.
        Rlgl.SetUniformMatrix(lit.Location("viewProjection"), Matrix4x4.Transpose(eyeViewProjection));
        Rlgl.SetUniformMatrix(lit.Location("lightViewProjection"), Matrix4x4.Transpose(lightViewProjection));
        SetVec3(lit.Location("cameraPosition"), eye);
        var ambient = world.AmbientColor;
        SetVec3(lit.Location("ambientColor"), new Vector3(ambient.R, ambient.G, ambient.B));
        if (sun is not null)
        {
            var c = sun.Color;
            SetVec3(lit.Location("sunDirection"), MathX.Normalized(sun.Transform.Forward));
            SetVec3(lit.Location("sunColor"), new Vector3(c.R, c.G, c.B) * sun.Intensity);
        }
        else
        {
            // Written even without a sun, because the program would otherwise keep the colour of
            // an earlier pass. The direction stays a unit vector rather than zero.
            SetVec3(lit.Location("sunDirection"), -Vector3.UnitY);
            SetVec3(lit.Location("sunColor"), Vector3.Zero);
        }

        SetPointLights();
        var fog = world.FogColor ?? camera.BackgroundColor;
        SetVec3(lit.Location("fogColor"), new Vector3(fog.R, fog.G, fog.B));
        // FogStart is a share of the far clip distance: 0.4 with a far clip of 200 gives fog from
        // 80 to 200. With fog off, the range is moved beyond any distance in a scene, its two ends
        // still apart.
        var fogRange = world.FogEnabled ? new Vector2(farClip * MathX.Clamp01(world.FogStart), farClip) : new Vector2(1e30f, 2e30f);
        SetVec2(lit.Location("fogRange"), fogRange);
    }

    private void ApplyBlend(BlendClass blend)
    {
        // Fade, SeeThrough and Additive share one shader mode; Additive differs from the other two
        // by the blend function set below. Transparent has a mode of its own to go with
        // premultiplied blending.
        int mode = blend switch
        {
            BlendClass.Cutout => 1,
            BlendClass.Fade => 2,
            BlendClass.SeeThrough => 2,
            BlendClass.Additive => 2,
            BlendClass.Transparent => 3,
            _ => 0,
        };
        SetInt(lit.Location("blendMode"), mode);
        Rlgl.SetBlendMode(blend switch
        {
            BlendClass.Additive => BlendMode.Additive,
            BlendClass.Transparent => BlendMode.AlphaPremultiply,
            _ => BlendMode.Alpha,
        });
    }

    /// <summary>
    /// Whether an item of the sorted run start..end reflects: the shader skips the reflection of a run
    /// none of whose items does, which draws what a gloss of 0 would.
    /// </summary>
    private bool AnyGlossy(int start, int end)
    {
        // Stops at the first glossy item, so only a run without gloss is read to its end.
        for (int i = start; i < end; i++)
        {
            if (Sorted(i).Gloss > 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The end of the run of items from <paramref name="start"/> that one instanced draw can take.</summary>
    private int RunEnd(int start)
    {
        ref var first = ref Sorted(start);
        int end = start + 1;
        while (end < count)
        {
            ref var next = ref Sorted(end);
            // Compares what is set once per draw, so a field newly used for state or for choosing
            // a variant must be added here, or later items would take the first one's value. Only
            // neighbours merge: meshes A, A, B, A make three runs. Gloss and the rest of Emission
            // may differ within a run.
            if (!ReferenceEquals(next.Mesh, first.Mesh) || !ReferenceEquals(next.Texture, first.Texture) || next.Blend != first.Blend
                || next.WritesDepth != first.WritesDepth || next.TwoSided != first.TwoSided || next.Cutoff != first.Cutoff
                || next.TexScale != first.TexScale || next.CastsShadows != first.CastsShadows || next.Emission.W != first.Emission.W
                || next.OutOfView != first.OutOfView)
            {
                break;
            }

            end++;
        }

        return end;
    }

    /// <summary>
    /// Draws rows first to first + instances, counted in sorted order. With base-instance draws the
    /// attribute pointers stay at the buffer's start and the draw itself carries the offset;
    /// without them the pointers are moved before every draw.
    /// </summary>
    private void DrawRun(GpuMesh mesh, int first, int instances)
    {
        // This frame's rows start at its region of the buffer.
        first += instanceBase;
        Rlgl.EnableVertexArray(mesh.Vao);
        if (baseInstance is not null)
        {
            // The vertex array keeps its instance attributes: point them at the buffer's start once.
            if (mesh.InstanceBuffer != instanceBufferNumber)
            {
                // The number rises with each buffer made, so a new buffer is noticed even if GL
                // hands out an old id again.
                PointInstanceAttributes(0);
                mesh.InstanceBuffer = instanceBufferNumber;
            }

            baseInstance.Draw(mesh.IndexCount, instances, first);
        }
        else
        {
            PointInstanceAttributes(first);
            // The pointers now begin at this run's first row, not at the buffer's start, so the
            // mesh must not be taken as set up for base-instance draws.
            mesh.InstanceBuffer = 0;
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, instances);
        }

        DrawCalls++;
        Triangles += mesh.TriangleCount * instances;
        flushes.Drew(mesh.TriangleCount * instances);
    }

    /// <summary>Points the bound vertex array's instance attributes at the instance buffer, from instance <paramref name="first"/> on.</summary>
    private void PointInstanceAttributes(int first)
    {
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (int k = 0; k < 7; k++)
        {
            uint location = (uint)(FirstInstanceLocation + k);
            // Seven attributes of four floats, 16 bytes apart within a row: for first = 3 and k =
            // 2 the offset is three strides plus 32 bytes. The pointer call captures the vertex
            // buffer bound above, so the binding has to come first.
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceStride, first * InstanceStride + k * 16);
            Rlgl.EnableVertexAttribute(location);
            // A divisor of 1 moves the attribute on once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    /// <summary>The frame's pixel and vertex lights, nearest and brightest first; once, before its passes pick variants.</summary>
    private void SelectPointLights(RenderWorld world, QualitySettings quality)
    {
        pointLights.Clear();
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // A light counts while its sphere reaches within the far clip distance of the eye:
            // with a far clip of 100, one 130 away with range 40 is kept (90), one with range 20
            // is not (110).
            if (light.Type == LightType.Point && !light.IsGone && light.IsActiveAndEnabled && light.Intensity > 0f && light.Range > 0f
                && Vector3.Distance(light.Transform.Position, cameraPosition) - light.Range <= farClip)
            {
                pointLights.Add(light);
            }
        }

        SortPointLights();
        // The sorted list is cut in two: the first lights become pixel lights, the next vertex
        // lights, and the remainder is dropped. With 12 lights, a pixel count of 4 and room for 4
        // vertex lights, lights 0 to 3 are per pixel, 4 to 7 per vertex, and 8 to 11 go unused.
        int pixel = Math.Min(Math.Min(quality.PixelLightCount, SceneShaderSource.MaxPixelLights), pointLights.Count);
        int vertex = Math.Min(SceneShaderSource.MaxVertexLights, pointLights.Count - pixel);
        for (int i = 0; i < pixel; i++)
        {
            Fill(pointLights[i], out pixelLightPosRange[i], out pixelLightColor[i]);
        }

        for (int i = 0; i < vertex; i++)
        {
            Fill(pointLights[pixel + i], out vertexLightPosRange[i], out vertexLightColor[i]);
        }

        // Array slots past these counts still hold lights of earlier frames, so the counts must go
        // with the arrays.
        litVariants.UseLights(pixel, vertex);
    }

    private void SetPointLights()
    {
        // Sends the whole array whatever the frame's count, so each array must be at least as long
        // as its constant. It is pinned because raylib reads it through a raw pointer.
        fixed (Vector4* p = pixelLightPosRange)
        {
            Rlgl.SetUniform(lit.Location("pixelLightPosRange"), p, (int)ShaderUniformDataType.Vec4, SceneShaderSource.MaxPixelLights);
        }

        fixed (Vector3* p = pixelLightColor)
        {
            Rlgl.SetUniform(lit.Location("pixelLightColor"), p, (int)ShaderUniformDataType.Vec3, SceneShaderSource.MaxPixelLights);
        }

        fixed (Vector4* p = vertexLightPosRange)
        {
            Rlgl.SetUniform(lit.Location("vertexLightPosRange"), p, (int)ShaderUniformDataType.Vec4, SceneShaderSource.MaxVertexLights);
        }

        fixed (Vector3* p = vertexLightColor)
        {
            Rlgl.SetUniform(lit.Location("vertexLightColor"), p, (int)ShaderUniformDataType.Vec3, SceneShaderSource.MaxVertexLights);
        }
    }

    private static void Fill(Light light, out Vector4 posRange, out Vector3 color)
    {
        // The range travels in W, and the colour is already multiplied by intensity, so the shader
        // gets no separate value for either.
        posRange = new Vector4(light.Transform.Position, light.Range);
        color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
    }

    /// <summary>
    /// The value is a parameter on the stack, so its address can be taken without pinning; it holds
    /// only for the call, during which GL copies the data.
    /// </summary>
    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec2(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
}
