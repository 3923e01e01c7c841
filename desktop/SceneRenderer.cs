using System.Numerics;
using System.Runtime.CompilerServices;
using MarketBrawl.Engine;
using Raylib_cs;
using Material = MarketBrawl.Engine.Material;
using Mesh = MarketBrawl.Engine.Mesh;
using Color = MarketBrawl.Engine.Color;

namespace MarketBrawl.Desktop;

/// <summary>
/// Draws the 3D scene of the main camera: renderers, terrains with their details, particles and world
/// bars. Everything visible (inside the view and the far clip, at a detail level that is not too small)
/// becomes an instance; instances are sorted by render queue, then opaque ones by state and blended
/// ones back to front, and each run of equal mesh and state is one instanced draw from one buffer
/// uploaded per frame. Figures' parts are first culled as one group; renderers use the world bounds
/// their transforms keep, and are culled and written in chunks on a few threads besides the main one.
/// The buffers only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int FloatsPerInstance = 28;
    private const int InstanceStride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;
    private const int FirstInstanceLocation = 8;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const float BarQueueOffset = 100f;
    private const int CullChunk = 512;

    /// <summary>Emission w of particles: unlit, and faded against the scene's depth when soft particles are on.</summary>
    private const float SoftParticleFlag = 2f;

    /// <summary>World distance over which a soft particle fades out in front of geometry.</summary>
    private const float SoftParticleRange = 0.6f;

    private const int ReflectionFaceSize = 64;

    private readonly GpuResources resources;
    private readonly ShaderProgram lit;
    private readonly ShaderProgram shadow;
    private readonly TerrainCache terrainCache;
    private readonly GpuMesh quad;
    private readonly List<Light> pointLights = new();
    private readonly Vector4[] pixelLightPosRange = new Vector4[SceneShaderSource.MaxPixelLights];
    private readonly Vector3[] pixelLightColor = new Vector3[SceneShaderSource.MaxPixelLights];
    private readonly Vector4[] vertexLightPosRange = new Vector4[SceneShaderSource.MaxVertexLights];
    private readonly Vector3[] vertexLightColor = new Vector3[SceneShaderSource.MaxVertexLights];
    private readonly LightDistanceComparer lightComparer = new();
    private DrawItem[] items = new DrawItem[1024];
    private long[] keys = new long[1024];

    // Sorting moves these indices instead of the items themselves, which are large.
    private int[] order = new int[1024];

    // Places in the sorted order of the items the probe's face draws this frame.
    private int[] faceOrder = new int[1024];

    // Renderers are culled, and their items written, in chunks of CullChunk on a few threads; each
    // chunk owns the item slots of its own range, so the threads never share a slot.
    private readonly ParallelPass cullPass = new(Math.Clamp(Environment.ProcessorCount / 4, 0, 3), "Renderer culling");
    private readonly Action<int, int> cullRange;
    private readonly Action<int, int> fillInstances;
    private readonly KeySorter sorter = new();
    private int[] chunkKept = new int[16];

    // Per item slot of the renderers' region: sort key (or the queue, until the main thread finishes
    // the item), and for items the main thread finishes, their renderer (-1: none), level and distance.
    private long[] slotKeys = new long[1024];
    private float[] slotDistance = new float[1024];
    private int[] slotRenderer = new int[1024];
    private int[] slotLevel = new int[1024];
    private int slots;
    private IReadOnlyList<MeshRenderer>? cullRenderers;
    private bool cullShadows;
    private float cullShadowReach;
    private float cullLodBias;
    private float[] instanceData = new float[1024 * FloatsPerInstance];
    private uint instanceBuffer;
    private int instanceCapacity;
    private int count;
    private ShadowMap? shadowMap;
    private Matrix4x4 viewProjection;
    private Matrix4x4 lightViewProjection;
    private Vector3 cameraPosition;
    private Quaternion cameraRotation;
    private float farClip;
    private float tanHalfFov;
    private FrustumPlanes frustum;
    private Runtime? preparedRuntime;
    private Camera? preparedCamera;
    private Light? preparedSun;
    private bool preparedShadows;
    private uint sceneDepth;
    private float shadowTexelWorld;
    private ReflectionCapture? reflection;
    private ReflectionProbe? probe;
    private Vector3 probePosition;
    private float probeReach;

    // The probe's face drawn this frame, its view and planes; -1 when the probe waits for its next round.
    private int probeFace = -1;
    private Matrix4x4 probeFaceViewProjection;
    private FrustumPlanes probeFrustum;
    private static readonly Vector3[] FaceForward = { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };
    private static readonly Vector3[] FaceRight = { Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ };

    public SceneRenderer(GpuResources resources)
    {
        this.resources = resources;
        cullRange = CullRange;
        fillInstances = FillInstances;
        lit = ShaderProgram.Load(SceneShaderSource.Vertex, SceneShaderSource.Fragment, "scene");
        shadow = ShaderProgram.Load(SceneShaderSource.ShadowVertex, SceneShaderSource.ShadowFragment, "shadow");
        terrainCache = new TerrainCache(resources);
        quad = resources.GetMesh(Mesh.Primitive(PrimitiveShape.Quad).GetLod(0));
        EnsureInstanceBuffer(1024);
    }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int Instances => count;

    /// <summary>Where the preparation's time goes, for measuring runs.</summary>
    public PreparationTimes Times { get; } = new();

    /// <summary>Gathers, sorts and uploads this frame's instances and draws the shadow map; call before binding the target.</summary>
    public void Prepare(Runtime runtime, Camera camera, int width, int height, uint sceneDepthTexture)
    {
        sceneDepth = sceneDepthTexture;
        DrawCalls = 0;
        Triangles = 0;
        var quality = runtime.Quality;
        var world = runtime.Rendering;
        cameraPosition = camera.Transform.Position;
        cameraRotation = camera.Transform.Rotation;
        farClip = camera.FarClip;
        float aspect = height > 0 ? (float)width / height : 1f;
        tanHalfFov = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var view = Matrix4x4.CreateLookAtLeftHanded(cameraPosition, cameraPosition + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(camera.FieldOfView * MathX.Deg2Rad, aspect, camera.NearClip, camera.FarClip);
        viewProjection = view * projection;
        frustum = FrustumPlanes.From(viewProjection);

        count = 0;
        slots = 0;
        long frame = runtime.Clock.FrameCount;
        var sun = world.MainLight;
        bool shadows = quality.Shadows != ShadowMode.Off && sun is { CastShadows: true } && quality.ShadowDistance > 0f;
        Times.Begin();
        ChooseProbe(world, quality);
        ChooseProbeFace(runtime);
        CullGroups(world, quality, shadows);
        GatherRenderers(world, quality, frame, shadows);
        Times.Lap(PreparationTimes.GatherRenderers);
        GatherTerrains(world, quality, runtime.Clock.GameTime);
        GatherParticles(world, runtime);
        GatherBars(runtime);
        Times.Lap(PreparationTimes.GatherOthers);
        SortAndUpload();
        Times.Lap(PreparationTimes.SortAndUpload);

        if (shadows)
        {
            DrawShadowMap(sun!, quality);
        }

        if (probeFace >= 0)
        {
            CaptureReflectionFace(runtime, camera, sun);
        }

        Times.Lap(PreparationTimes.ShadowAndProbe);
        preparedRuntime = runtime;
        preparedCamera = camera;
        preparedSun = sun;
        preparedShadows = shadows;
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered into the bound target.</summary>
    public void DrawScene(int width, int height)
    {
        if (preparedRuntime is null || preparedCamera is null)
        {
            return;
        }

        DrawMain(preparedRuntime.Rendering, preparedRuntime.Quality, preparedCamera, preparedSun, preparedShadows, width, height);
        preparedRuntime = null;
        preparedCamera = null;
        preparedSun = null;
    }

    public void Dispose()
    {
        cullPass.Dispose();
        shadowMap?.Dispose();
        terrainCache.Dispose();
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        lit.Dispose();
        shadow.Dispose();
    }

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
            var center = origin + size * 0.5f;
            float radius = size.Length() * 0.5f;
            if (Vector3.Distance(center, cameraPosition) - radius <= farClip && frustum.Intersects(center, radius))
            {
                ref var item = ref Add();
                item.Model = Matrix4x4.CreateTranslation(origin);
                item.Color = material?.Color.ToVector4() ?? new Vector4(0.45f, 0.6f, 0.3f, 1f);
                item.Emission = Vector4.Zero;
                item.Mesh = cached.Ground;
                item.Texture = TextureFor(material?.MainTexture, quality.TextureMipLimit, 0);
                item.Blend = BlendClass.Opaque;
                item.WritesDepth = true;
                item.CastsShadows = false;
                item.TwoSided = false;
                item.Cutoff = 0.5f;
                item.TexScale = material?.MainTextureScale ?? Vector2.One;
                keys[count - 1] = SortKey(Material.OpaqueQueue, in item, 0f);
            }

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
            float cellDistance = Vector3.Distance(cell.Center, cameraPosition) - cell.Radius;
            if (cellDistance > range || !frustum.Intersects(cell.Center, cell.Radius))
            {
                continue;
            }

            int take = (int)(cell.Count * density);
            for (int k = 0; k < take; k++)
            {
                ref readonly var detail = ref cell.Instances[k];
                if (Vector3.DistanceSquared(detail.Position, cameraPosition) > rangeSquared)
                {
                    continue;
                }

                ref var item = ref Add();
                var model = detail.Model;
                if (soft)
                {
                    // Soft vegetation sways: shear the tuft's top sideways over time.
                    float sway = MathF.Sin(time * 1.7f + detail.Phase) * 0.12f;
                    model.M21 += sway;
                    model.M23 += sway * 0.5f;
                }

                item.Model = model;
                item.Color = detail.Color;
                item.Emission = Vector4.Zero;
                item.Mesh = cell.Mesh;
                item.Texture = terrainCache.BladeTexture;
                item.Blend = soft ? BlendClass.Fade : BlendClass.Cutout;
                item.WritesDepth = true;
                item.CastsShadows = false;
                item.TwoSided = true;
                item.Cutoff = 0.5f;
                item.TexScale = Vector2.One;
                keys[count - 1] = SortKey(Material.CutoutQueue, in item, 0f);
            }
        }
    }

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
                if (distance - size > farClip || !frustum.Intersects(p.Position, size))
                {
                    continue;
                }

                ref var item = ref Add();
                item.Model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(p.Position);
                item.Color = emitter.ColorAt(progress).ToVector4();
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

    private void GatherBars(Runtime runtime)
    {
        var bars = runtime.Ui.WorldBars;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (bar.IsGone || !bar.IsActiveAndEnabled)
            {
                continue;
            }

            var position = bar.Transform.Position;
            var size = bar.Size;
            float distance = Vector3.Distance(position, cameraPosition);
            if (distance > farClip || distance < bar.HideNearerThan || !frustum.Intersects(position, size.X))
            {
                continue;
            }

            (position, size) = bar.BoundOnScreen(position, cameraPosition, cameraRotation, tanHalfFov);

            var rotation = bar.FaceCamera ? cameraRotation : bar.Transform.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var towardsCamera = -Vector3.Transform(Vector3.UnitZ, rotation);
            float fill = bar.Fill;
            AddBarQuad(new Vector3(size.X, size.Y, 1f), rotation, position, bar.BackgroundColor, distance);
            if (fill > 0f)
            {
                var fillCenter = position - right * ((1f - fill) * size.X * 0.5f) + towardsCamera * 0.01f;
                AddBarQuad(new Vector3(size.X * fill, size.Y, 1f), rotation, fillCenter, bar.FillColor, distance - 0.01f);
            }
        }
    }

    private void AddBarQuad(Vector3 scale, Quaternion rotation, Vector3 position, Color color, float distance)
    {
        ref var item = ref Add();
        item.Model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        item.Color = color.ToVector4();
        item.Emission = new Vector4(0f, 0f, 0f, 1f);
        item.Mesh = quad;
        item.Texture = null;
        item.Blend = BlendClass.Fade;
        item.WritesDepth = false;
        item.CastsShadows = false;
        item.TwoSided = true;
        item.Cutoff = 0f;
        item.TexScale = Vector2.One;
        keys[count - 1] = SortKey(Material.TransparentQueue + (int)BarQueueOffset, in item, distance);
    }

    private GpuTexture? TextureFor(MarketBrawl.Engine.Texture? texture, int mipLimit, long frame)
    {
        if (texture is null)
        {
            return null;
        }

        var gpu = resources.GetTexture(texture, mipLimit);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>The item at this place of the sorted order.</summary>
    private ref DrawItem Sorted(int index) => ref items[order[index]];

    private ref DrawItem Add()
    {
        if (slots == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        if (count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
            Array.Resize(ref order, order.Length * 2);
        }

        order[count++] = slots;
        ref var item = ref items[slots++];
        item.Gloss = 0f;
        item.OutOfView = false;
        item.Radius = float.PositiveInfinity;
        return ref item;
    }

    /// <summary>
    /// Queue first; opaque and cutout by blend, texture and mesh so equal state is adjacent; blended
    /// ones far to near. Queue takes the top 13 bits.
    /// </summary>
    private static long SortKey(int queue, in DrawItem item, float distance)
    {
        long key = (long)Math.Clamp(queue, 0, 8191) << 50;
        if (queue < Material.FirstBlendedQueue)
        {
            key |= (long)item.Blend << 46;
            key |= (long)((item.Texture?.Slot ?? 0) & 0xFFFF) << 30;
            key |= (long)(item.Mesh.Slot & 0xFFFF) << 14;
            key |= item.OutOfView ? 1L << 13 : 0L;
        }
        else
        {
            // Larger distances sort first: store the complement of the distance's bits.
            uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(distance, 0f));
            key |= (long)(uint.MaxValue - bits) << 16;
            key |= (long)(item.Mesh.Slot & 0xFFFF);
        }

        return key;
    }

    private void SortAndUpload()
    {
        sorter.Sort(keys, order, count);

        // The probe's face draws its own copies of what it sees after the frame's instances.
        EnsureInstanceBuffer(probeFace >= 0 ? count * 2 : count);
        if (faceOrder.Length < count)
        {
            faceOrder = new int[Math.Max(count, faceOrder.Length * 2)];
        }

        if (instanceData.Length < count * FloatsPerInstance)
        {
            Array.Resize(ref instanceData, Math.Max(count * 2, instanceCapacity) * FloatsPerInstance);
        }

        cullPass.Run(count, CullChunk, fillInstances);

        if (count > 0)
        {
            fixed (float* p = instanceData)
            {
                Rlgl.UpdateVertexBuffer(instanceBuffer, p, count * InstanceStride, 0);
            }
        }
    }

    /// <summary>Writes the instance data of sorted items start..end; ranges run on several threads at once.</summary>
    private void FillInstances(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            ref var item = ref Sorted(i);
            int o = i * FloatsPerInstance;
            Unsafe.As<float, Matrix4x4>(ref instanceData[o]) = item.Model;
            Unsafe.As<float, Vector4>(ref instanceData[o + 16]) = item.Color;
            Unsafe.As<float, Vector4>(ref instanceData[o + 20]) = item.Emission;
            instanceData[o + 24] = item.Gloss;
        }
    }

    private void EnsureInstanceBuffer(int needed)
    {
        if (needed <= instanceCapacity && instanceBuffer != 0)
        {
            return;
        }

        int capacity = Math.Max(1024, instanceCapacity);
        while (capacity < needed)
        {
            capacity *= 2;
        }

        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        instanceCapacity = capacity;
        if (instanceData.Length < capacity * FloatsPerInstance)
        {
            instanceData = new float[capacity * FloatsPerInstance];
        }
    }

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
        if (direction == Vector3.Zero)
        {
            direction = -Vector3.UnitY;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var center = cameraPosition + forward * (extent * 0.4f);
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

    private void DrawMain(RenderWorld world, QualitySettings quality, Camera camera, Light? sun, bool shadows, int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(lit.Id);
        SetSceneUniforms(world, quality, camera, sun, viewProjection, cameraPosition);
        SetInt(lit.Location("shadowMode"), shadows ? (quality.Shadows == ShadowMode.HardOnly ? 1 : 2) : 0);
        SetFloat(lit.Location("shadowDistance"), quality.ShadowDistance);
        if (shadows && shadowMap is not null)
        {
            SetFloat(lit.Location("shadowTexel"), 1f / shadowMap.Size);
            SetFloat(lit.Location("shadowNormalOffset"), shadowTexelWorld * 1.5f);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap.DepthTexture);
            SetInt(lit.Location("shadowMap"), 1);
        }

        bool soft = sceneDepth != 0;
        SetInt(lit.Location("softParticles"), soft ? 1 : 0);
        if (soft)
        {
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(sceneDepth);
            SetInt(lit.Location("sceneDepth"), 2);
            SetVec2(lit.Location("viewportSize"), new Vector2(width, height));
            SetVec2(lit.Location("clipRange"), new Vector2(camera.NearClip, camera.FarClip));
            SetFloat(lit.Location("softRange"), SoftParticleRange);
        }

        SetReflectionUniforms(camera, world, realtime: probe is not null && reflection is { Complete: true });

        SetInt(lit.Location("texture0"), 0);
        Rlgl.ActiveTextureSlot(0);
        bool? boundDepthTest = null;

        int start = 0;
        uint boundTexture = uint.MaxValue;
        int boundBlend = -1;
        bool? boundTwoSided = null;
        bool? boundDepthWrite = null;
        Vector2 boundScale = new(float.NaN);
        float boundCutoff = float.NaN;
        while (start < count)
        {
            int end = RunEnd(start);
            ref var item = ref Sorted(start);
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
                    Rlgl.SetCullFace(CullFaceFront);
                }
            }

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

            if (!item.OutOfView)
            {
                DrawRun(item.Mesh, start, end - start);
            }

            start = end;
        }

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
    }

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

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(capture.Framebuffer);
        Rlgl.Viewport(face * size, 0, size, size);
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
        Rlgl.EnableShader(lit.Id);
        SetSceneUniforms(runtime.Rendering, runtime.Quality, camera, sun, faceViewProjection, probePosition);
        SetInt(lit.Location("shadowMode"), 0);
        SetInt(lit.Location("softParticles"), 0);
        SetInt(lit.Location("reflectionMode"), 0);
        SetInt(lit.Location("texture0"), 0);
        SetVec2(lit.Location("texScale"), Vector2.One);
        // Only what lies inside this face's view, copied after the frame's instances in the same order.
        int seen = 0;
        for (int i = 0; i < count; i++)
        {
            ref var item = ref Sorted(i);
            if (item.Blend is BlendClass.Opaque or BlendClass.Cutout && !item.TwoSided
                && (float.IsPositiveInfinity(item.Radius) || probeFrustum.Intersects(item.Center, item.Radius)))
            {
                Array.Copy(instanceData, i * FloatsPerInstance, instanceData, (count + seen) * FloatsPerInstance, FloatsPerInstance);
                faceOrder[seen++] = i;
            }
        }

        if (seen > 0)
        {
            fixed (float* p = &instanceData[count * FloatsPerInstance])
            {
                Rlgl.UpdateVertexBuffer(instanceBuffer, p, seen * InstanceStride, count * InstanceStride);
            }
        }

        int start = 0;
        while (start < seen)
        {
            ref var item = ref Sorted(faceOrder[start]);
            int end = start + 1;
            while (end < seen && SameFaceRun(in item, in Sorted(faceOrder[end])))
            {
                end++;
            }

            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(item.Texture?.Id ?? Rlgl.GetTextureIdDefault());
            ApplyBlend(item.Blend);
            SetFloat(lit.Location("alphaCutoff"), item.Cutoff);
            SetVec2(lit.Location("texScale"), item.TexScale);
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

    private void SetReflectionUniforms(Camera camera, RenderWorld world, bool realtime)
    {
        var sky = camera.BackgroundColor;
        var ground = world.AmbientColor;
        SetVec3(lit.Location("skyColor"), new Vector3(sky.R, sky.G, sky.B));
        SetVec3(lit.Location("groundColor"), new Vector3(ground.R, ground.G, ground.B) * 0.6f);
        SetInt(lit.Location("reflectionMode"), realtime ? 1 : 0);
        SetFloat(lit.Location("reflectionStrength"), realtime ? MathX.Clamp01(probe!.Intensity) : 0.6f);
        if (realtime)
        {
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTexture(reflection!.ColorTexture);
            SetInt(lit.Location("reflectionStrip"), 3);
            fixed (Vector3* f = FaceForward)
            {
                Rlgl.SetUniform(lit.Location("faceForward"), f, (int)ShaderUniformDataType.Vec3, ReflectionCapture.Faces);
            }

            fixed (Vector3* r = FaceRight)
            {
                Rlgl.SetUniform(lit.Location("faceRight"), r, (int)ShaderUniformDataType.Vec3, ReflectionCapture.Faces);
            }
        }
    }

    /// <summary>The lit shader's view, lights and fog, for a view from this eye.</summary>
    private void SetSceneUniforms(RenderWorld world, QualitySettings quality, Camera camera, Light? sun, Matrix4x4 eyeViewProjection, Vector3 eye)
    {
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
            SetVec3(lit.Location("sunDirection"), -Vector3.UnitY);
            SetVec3(lit.Location("sunColor"), Vector3.Zero);
        }

        SetPointLights(world, quality);
        var fog = world.FogColor ?? camera.BackgroundColor;
        SetVec3(lit.Location("fogColor"), new Vector3(fog.R, fog.G, fog.B));
        var fogRange = world.FogEnabled ? new Vector2(farClip * MathX.Clamp01(world.FogStart), farClip) : new Vector2(1e30f, 2e30f);
        SetVec2(lit.Location("fogRange"), fogRange);
    }

    private void ApplyBlend(BlendClass blend)
    {
        int mode = blend switch
        {
            BlendClass.Cutout => 1,
            BlendClass.Fade => 2,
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

    /// <summary>Whether the probe's face can draw both items in one instanced draw.</summary>
    private static bool SameFaceRun(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Texture, b.Texture) && a.Blend == b.Blend && a.Cutoff == b.Cutoff && a.TexScale == b.TexScale;

    /// <summary>The end of the run of items from <paramref name="start"/> that one instanced draw can take.</summary>
    private int RunEnd(int start)
    {
        ref var first = ref Sorted(start);
        int end = start + 1;
        while (end < count)
        {
            ref var next = ref Sorted(end);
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

    private void DrawRun(GpuMesh mesh, int first, int instances)
    {
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (int k = 0; k < 7; k++)
        {
            uint location = (uint)(FirstInstanceLocation + k);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceStride, first * InstanceStride + k * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, instances);
        DrawCalls++;
        Triangles += mesh.TriangleCount * instances;
    }

    private void SetPointLights(RenderWorld world, QualitySettings quality)
    {
        pointLights.Clear();
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Point && !light.IsGone && light.IsActiveAndEnabled && light.Intensity > 0f && light.Range > 0f
                && Vector3.Distance(light.Transform.Position, cameraPosition) - light.Range <= farClip)
            {
                pointLights.Add(light);
            }
        }

        lightComparer.From = cameraPosition;
        pointLights.Sort(lightComparer);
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

        SetInt(lit.Location("pixelLightCount"), pixel);
        SetInt(lit.Location("vertexLightCount"), vertex);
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
        posRange = new Vector4(light.Transform.Position, light.Range);
        color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec2(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    private sealed class LightDistanceComparer : IComparer<Light>
    {
        public Vector3 From;

        public int Compare(Light? a, Light? b)
        {
            float da = Vector3.DistanceSquared(a!.Transform.Position, From) / MathF.Max(a.Intensity, 1e-4f);
            float db = Vector3.DistanceSquared(b!.Transform.Position, From) / MathF.Max(b.Intensity, 1e-4f);
            return da.CompareTo(db);
        }
    }
}
