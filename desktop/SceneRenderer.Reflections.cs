/*
 * Keeps a reflection of the surroundings by drawing one of four sideways views around the nearest
 * active probe at a time into a strip texture. Prepare runs ChooseProbe and then ChooseProbeFace
 * before gathering, because culling and the instance buffer's size depend on the chosen face. Once
 * the frame's rows are written, CaptureReflectionFace copies those the face sees behind them and
 * draws the copies. SetReflectionUniforms gives the lit shader the strip and the face directions,
 * and stores the colours and strength that captures use.
 */
using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private const int ReflectionFaceSize = 64;

    private ReflectionCapture? reflection;
    private ReflectionProbe? probe;
    private Vector3 probePosition;
    private float probeReach;

    // The probe's face drawn this frame, its view and planes; -1 when the probe waits for its next round.
    private int probeFace = -1;
    private Matrix4x4 probeFaceViewProjection;
    private FrustumPlanes probeFrustum;
    /// <summary>
    /// Each face looks a quarter turn to the right of the one before, so a face's right vector is
    /// the next face's forward, wrapping at the end. The index is also the face's place in the
    /// strip, so both arrays must keep one order.
    /// </summary>
    private static readonly Vector3[] FaceForward = { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };
    private static readonly Vector3[] FaceRight = { Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ };

    private void ChooseProbe(RenderWorld world, QualitySettings quality)
    {
        probe = null;
        if (!quality.RealtimeReflectionProbes)
        {
            return;
        }

        float best = float.MaxValue;
        var probes = world.ReflectionProbes;
        for (int i = 0; i < probes.Count; i++)
        {
            var candidate = probes[i];
            if (candidate.IsGone || !candidate.IsActiveAndEnabled)
            {
                continue;
            }

            // Squared distances rank the probes as true ones would, without a root; on a tie the
            // earlier probe stays.
            float d = Vector3.DistanceSquared(candidate.Transform.Position, cameraPosition);
            if (d < best)
            {
                best = d;
                probe = candidate;
            }
        }

        if (probe is not null)
        {
            probePosition = probe.Transform.Position;
            // Half the box's diagonal, the radius of the sphere around it: a size of 2 by 3 by 6
            // has a diagonal of 7 and a reach of 3.5.
            probeReach = probe.Size.Length() * 0.5f;
            reflection ??= new ReflectionCapture(ReflectionFaceSize);
        }
    }

    /// <summary>
    /// Which of the probe's four views is drawn this frame (one per frame, then a wait for its refresh
    /// interval), so only what that face sees is kept for it.
    /// </summary>
    private void ChooseProbeFace(Runtime runtime)
    {
        probeFace = -1;
        if (probe is null)
        {
            return;
        }

        var capture = reflection!;
        double now = runtime.Clock.GameTimeExact;
        // The wait applies only between rounds, and not before the first one is complete. It
        // counts from the round's first face: with an interval of 1, a round begun at 10.0 lets
        // the next begin at 11.0, whenever its last face was drawn.
        if (capture.NextFace == 0 && capture.Complete && now - capture.RoundStarted < probe.RefreshInterval)
        {
            return;
        }

        if (capture.NextFace == 0)
        {
            capture.RoundStarted = now;
        }

        probeFace = capture.NextFace;
        var view = Matrix4x4.CreateLookAtLeftHanded(probePosition, probePosition + FaceForward[probeFace], Vector3.UnitY);
        // A right angle of view with a square aspect makes the four faces meet edge to edge around
        // the horizon.
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI * 0.5f, 1f, 0.1f, farClip);
        probeFaceViewProjection = view * projection;
        probeFrustum = FrustumPlanes.From(probeFaceViewProjection);
    }

    /// <summary>Whether the probe's face drawn this frame may see this sphere.</summary>
    private bool ProbeSees(Vector3 center, float radius) =>
        probeFace >= 0 && Vector3.Distance(center, probePosition) - radius <= probeReach && probeFrustum.Intersects(center, radius);

    /// <summary>Draws the probe's face chosen for this frame.</summary>
    private void CaptureReflectionFace(Runtime runtime, Camera camera, Light? sun)
    {
        var capture = reflection!;
        int face = probeFace;
        int size = capture.FaceSize;
        var faceViewProjection = probeFaceViewProjection;

        // Draws still waiting in raylib's batch are flushed first, or they would land in the
        // probe's framebuffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(capture.Framebuffer);
        Rlgl.Viewport(face * size, 0, size, size);
        // Clearing ignores the viewport, so only the scissor keeps it from wiping the other faces
        // of the strip. With 64-pixel faces, face 2 owns columns 128 to 191.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(face * size, 0, size, size);
        var sky = ScreenPainter.ToRaylib(camera.BackgroundColor);
        Rlgl.ClearColor(sky.R, sky.G, sky.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        litPass++;
        // Matches no feature set built below, so the first run binds its shader.
        var boundFeatures = (LitFeatures)(-1);
        // Only what lies inside this face's view, copied after the frame's instances in the same order.
        int seen = 0;
        for (int i = 0; i < count; i++)
        {
            ref var item = ref Sorted(i);
            // Items whose gatherer sets no bounds, such as the terrain's ground, keep Add's
            // infinite radius and are taken untested. Two-sided items stay out, as the whole pass
            // is drawn with face culling on.
            if (item.Blend is BlendClass.Opaque or BlendClass.Cutout && !item.TwoSided
                && (float.IsPositiveInfinity(item.Radius) || probeFrustum.Intersects(item.Center, item.Radius)))
            {
                // SortAndUpload made room for twice count because a face is due, so the copies fit
                // even if every item is seen.
                CopyRow(i, count + seen);
                faceOrder[seen++] = i;
            }
        }

        UploadRows(count, seen);

        int start = 0;
        while (start < seen)
        {
            ref var item = ref Sorted(faceOrder[start]);
            int end = start + 1;
            while (end < seen && SameFaceRun(in item, in Sorted(faceOrder[end])))
            {
                end++;
            }

            // The faces see no shadows, soft particles or reflections of their own.
            var features = (item.Texture is not null ? LitFeatures.Textured : 0) | (AnyGlossyOnFace(start, end) ? LitFeatures.Glossy : 0);
            if (features != boundFeatures)
            {
                boundFeatures = features;
                UseLit(features);
                // Uniforms belong to a shader program, so each variant needs the pass-wide values
                // when it first joins this pass, which the raised litPass tells from earlier ones.
                // The probe's position takes the place of the camera's.
                if (litVariants.JoinPass(features, litPass))
                {
                    SetSceneUniforms(runtime.Rendering, runtime.Quality, camera, sun, faceViewProjection, probePosition);
                    SetInt(lit.Location("texture0"), 0);
                    SetVec3(lit.Location("skyColor"), lastSkyColor);
                    SetVec3(lit.Location("groundColor"), lastGroundColor);
                    SetFloat(lit.Location("reflectionStrength"), lastReflectionStrength);
                }
            }

            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(item.Texture?.Id ?? Rlgl.GetTextureIdDefault());
            ApplyBlend(item.Blend);
            SetFloat(lit.Location("alphaCutoff"), item.Cutoff);
            SetVec2(lit.Location("texScale"), item.TexScale);
            // Draws the copied rows, not the frame's own: with a count of 1000, a run from 3 up to
            // 7 draws four instances starting at row 1003.
            DrawRun(item.Mesh, count + start, end - start);
            start = end;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthTest();
        capture.NextFace = (face + 1) % ReflectionCapture.Faces;
        if (capture.NextFace == 0)
        {
            capture.Complete = true;
        }
    }

    /// <summary>
    /// Writes to the lit variant in use, which must be bound. When realtime is true a probe must
    /// have been chosen, as it and its capture are read without a check; otherwise the strength is
    /// a fixed 0.6.
    /// </summary>
    private void SetReflectionUniforms(Camera camera, RenderWorld world, bool realtime)
    {
        var sky = camera.BackgroundColor;
        var ground = world.AmbientColor;
        lastSkyColor = new Vector3(sky.R, sky.G, sky.B);
        lastGroundColor = new Vector3(ground.R, ground.G, ground.B) * 0.6f;
        lastReflectionStrength = realtime ? MathX.Clamp01(probe!.Intensity) : 0.6f;
        SetVec3(lit.Location("skyColor"), lastSkyColor);
        SetVec3(lit.Location("groundColor"), lastGroundColor);
        SetFloat(lit.Location("reflectionStrength"), lastReflectionStrength);
        if (realtime)
        {
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTexture(reflection!.ColorTexture);
            SetInt(lit.Location("reflectionStrip"), 3);
            fixed (Vector3* f = FaceForward)
            {
                // One call reads as many vectors as there are faces, so the array must hold at
                // least that many, and it stays pinned while the pointer is in use.
                Rlgl.SetUniform(lit.Location("faceForward"), f, (int)ShaderUniformDataType.Vec3, ReflectionCapture.Faces);
            }

            fixed (Vector3* r = FaceRight)
            {
                Rlgl.SetUniform(lit.Location("faceRight"), r, (int)ShaderUniformDataType.Vec3, ReflectionCapture.Faces);
            }
        }
    }

    /// <summary>Whether an item of the face's run start..end reflects.</summary>
    private bool AnyGlossyOnFace(int start, int end)
    {
        // One glossy item gives the whole run the glossy shader; each instance's own gloss is in
        // its row.
        for (int i = start; i < end; i++)
        {
            if (Sorted(faceOrder[i]).Gloss > 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the probe's face can draw both items in one instanced draw.</summary>
    private static bool SameFaceRun(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Texture, b.Texture) && a.Blend == b.Blend && a.Cutoff == b.Cutoff && a.TexScale == b.TexScale;
}
