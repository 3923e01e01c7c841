using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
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
/// ones back to front; opaque batches then go by the distance band of their nearest instance (see
/// <see cref="BatchOrder"/>) with their instances near to far, and each run of equal mesh and state is one instanced draw from one buffer
/// the frame's rows are written into (see SceneRenderer.Instances). Figures' parts are first culled as one group; renderers use the world bounds
/// their transforms keep, and are culled and written in chunks on a few threads besides the main one.
/// The buffers only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    internal const int FloatsPerInstance = 28;
    private const int InstanceStride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;
    private const int FirstInstanceLocation = 8;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int CullChunk = 512;
    private const int FillLookAhead = 8;

    // Runs of renderers (a figure each, or a few of the scene's own) and bars taken at a time by one thread.
    private const int CullRunChunk = 32;

    /// <summary>Set (to anything) to draw without base instances, as on a context that lacks them; a measuring aid.</summary>
    private const string NoBaseInstanceVariable = "MARKETBRAWL_NO_BASE_INSTANCE";

    private readonly GpuResources resources;
    private readonly ShaderProgram shadow;
    private readonly TerrainCache terrainCache;
    private readonly GpuMesh quad;
    private readonly List<Light> pointLights = new();
    private readonly Vector4[] pixelLightPosRange = new Vector4[SceneShaderSource.MaxPixelLights];
    private readonly Vector3[] pixelLightColor = new Vector3[SceneShaderSource.MaxPixelLights];
    private readonly Vector4[] vertexLightPosRange = new Vector4[SceneShaderSource.MaxVertexLights];
    private readonly Vector3[] vertexLightColor = new Vector3[SceneShaderSource.MaxVertexLights];
    private DrawItem[] items = new DrawItem[1024];

    // Each item slot's matrix and colour, written where the item is.
    private InstanceRow[] rows = new InstanceRow[1024];
    private long[] keys = new long[1024];

    // Sorting moves these indices instead of the items themselves, which are large.
    private int[] order = new int[1024];

    // The items copied into their sorted order while the instance data is written, so the draws walk
    // them one after another instead of jumping about the slots.
    private DrawItem[] sortedItems = new DrawItem[1024];

    // Places in the sorted order of the items the probe's face draws this frame.
    private int[] faceOrder = new int[1024];

    // Renderers are culled run by run (see the runs), and the instance data written in chunks of
    // CullChunk, on several threads; each run owns the item slots of its own range, so the threads never
    // share a slot. The rasteriser's threads have nothing to do while a frame is prepared, so the pass
    // takes up to half the processors; its threads spin a little before sleeping, so the instance
    // pass shortly after the culling finds them awake instead of waking them through the kernel again.
    private readonly ParallelPass cullPass = new(Math.Clamp(Environment.ProcessorCount / 2, 0, 7), "Renderer culling", spinBeforeSleeping: true) { CallerTakesEvenShare = true };
    private readonly Action<int, int> cullRange;
    private readonly Action<int, int> fillInstances;
    private readonly KeySorter sorter = new();
    private readonly BatchOrder batchOrder = new();

    // Set by the culling threads when an opaque or cutout draw writes no depth: its place in the
    // order then matters, and the batches keep the order of their keys this frame.
    private volatile bool opaqueWithoutDepth;
    private readonly RendererRuns runs = new();
    private readonly BaseInstanceDraw? baseInstance;

    // Per item slot of the renderers' region: sort key (or the queue, until the main thread finishes
    // the item), and for items the main thread finishes, their renderer (-1: none), level and distance.
    private long[] slotKeys = new long[1024];
    private float[] slotDistance = new float[1024];
    private int[] slotRenderer = new int[1024];
    private int[] slotLevel = new int[1024];
    private int slots;
    private List<MeshRenderer>? cullRenderers;
    private bool cullShadows;
    private float cullShadowReach;
    private float cullLodBias;
    private float[] instanceData = GC.AllocateArray<float>(1024 * FloatsPerInstance, pinned: true);
    private uint instanceBuffer;

    // Counts the instance buffers made: a deleted buffer's name may come back for the next one, which
    // vertex arrays pointing at the deleted one would not see.
    private int instanceBufferNumber;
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

    public SceneRenderer(GpuResources resources)
    {
        this.resources = resources;

        // The main thread also hands the frame's draws to the driver: the simulation's passes leave it an even share too.
        ParallelPass.Shared.CallerTakesEvenShare = true;
        cullRange = CullRange;
        fillInstances = FillInstances;
        lit = litVariants.Get(LitFeatures.None);
        shadow = ShaderProgram.Load(SceneShaderSource.ShadowVertex, SceneShaderSource.ShadowFragment, "shadow");
        terrainCache = new TerrainCache(resources);
        quad = resources.GetMesh(Mesh.Primitive(PrimitiveShape.Quad).GetLod(0));
        baseInstance = Environment.GetEnvironmentVariable(NoBaseInstanceVariable) is null ? BaseInstanceDraw.Load() : null;
        StartInstanceRows();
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
        SizeOcclusion(width, height);
        GatherRenderers(world, quality, frame, shadows, runtime.Ui.WorldBars);
        Times.Lap(PreparationTimes.GatherRenderers);
        GatherTerrains(world, quality, runtime.Clock.GameTime);
        GatherParticles(world, runtime);
        GatherBars();
        Times.Lap(PreparationTimes.GatherOthers);
        SortAndUpload();
        Times.Lap(PreparationTimes.SortAndUpload);
        Times.EndPreparationCpu();
        SelectPointLights(world, quality);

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
        DeleteInstanceBuffer();
        litVariants.Dispose();
        DisposeSeeThrough();
        shadow.Dispose();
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

    /// <summary>The item at this place of the sorted order (once the instances are written).</summary>
    private ref DrawItem Sorted(int index) => ref sortedItems[index];

    private ref DrawItem Add()
    {
        if (slots == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref rows, items.Length);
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

    /// <summary>The row of the item <see cref="Add"/> made last.</summary>
    private ref InstanceRow AddedRow() => ref rows[slots - 1];

    // In an opaque queue's key: the item is not drawn in the main view; it sorts apart from the drawn ones of its batch, so their runs stay whole.
    private const long OutOfViewKeyBit = 1L << 13;

    /// <summary>
    /// Queue first; opaque and cutout by blend, texture and mesh so equal state is adjacent, then near
    /// to far; blended ones far to near. Queue takes the top 13 bits.
    /// </summary>
    internal static long SortKey(int queue, in DrawItem item, float distance)
    {
        long key = (long)Math.Clamp(queue, 0, 8191) << BatchOrder.QueueShift;
        if (queue < Material.FirstBlendedQueue)
        {
            key |= (long)item.Blend << BatchOrder.BlendShift;
            key |= (long)((item.Texture?.Slot ?? 0) & 0xFFFF) << 30;
            key |= (long)(item.Mesh.Slot & 0xFFFF) << 14;
            key |= item.OutOfView ? OutOfViewKeyBit : 0L;
            key |= NearRank(distance);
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

    /// <summary>
    /// Within one mesh and state, nearer instances first (in 1/16 m steps up to 512 m): the rasteriser
    /// skips the shading of what a nearer instance already hides, and a crowd hides much of itself.
    /// </summary>
    private static long NearRank(float distance) => (long)MathF.Min(MathF.Max(distance, 0f) * 16f, BatchOrder.NearMask);

    private void SortAndUpload()
    {
        sorter.Sort(keys, order, count, cullPass);
        batchOrder.Apply(keys, count, !opaqueWithoutDepth);
        Times.Part(PreparationTimes.Sort);

        // The probe's face draws its own copies of what it sees after the frame's instances.
        EnsureInstanceBuffer(probeFace >= 0 ? count * 2 : count);
        if (faceOrder.Length < count)
        {
            faceOrder = new int[Math.Max(count, faceOrder.Length * 2)];
        }

        if (sortedItems.Length < count)
        {
            sortedItems = new DrawItem[Math.Max(count, sortedItems.Length * 2)];
        }

        BeginRows();
        cullPass.Run(count, CullChunk, fillInstances);
        Times.Part(PreparationTimes.FillInstances);

        UploadRows(0, count);
        Times.Part(PreparationTimes.Upload);
    }

    /// <summary>Copies the items of draw places start..end into that order and writes their instance data; ranges run on several threads at once.</summary>
    private void FillInstances(int start, int end) => WriteInstances(order, batchOrder, items, rows, sortedItems, frameRows, start, end);

    /// <summary>
    /// Copies the items of draw places start..end (each reading the item slot <paramref name="order"/>
    /// holds where <paramref name="drawOrder"/> maps the place) into <paramref name="sorted"/> and
    /// writes each one's row, emission and gloss at the same place of <paramref name="data"/>, so
    /// instance i of a draw is drawn with item i's state.
    /// </summary>
    internal static void WriteInstances(int[] order, BatchOrder drawOrder, DrawItem[] items, InstanceRow[] rows, DrawItem[] sorted, float[] data, int start, int end)
    {
        fixed (float* p = data)
        {
            WriteInstances(order, drawOrder, items, rows, sorted, p, start, end);
        }
    }

    /// <summary>As the overload over an array, writing the rows to <paramref name="data"/> (mapped memory, or pinned).</summary>
    internal static void WriteInstances(int[] order, BatchOrder drawOrder, DrawItem[] items, InstanceRow[] rows, DrawItem[] sorted, float* data, int start, int end)
    {
        if (start >= end)
        {
            return;
        }

        int segment = drawOrder.SegmentAt(start);
        int segmentEnd = drawOrder.SegmentEnd(segment);
        int shift = drawOrder.SegmentFrom(segment) - drawOrder.SegmentPlace(segment);
        int lookAheadEnd = drawOrder.Count - FillLookAhead;
        for (int i = start; i < end; i++)
        {
            while (i >= segmentEnd)
            {
                segment++;
                segmentEnd = drawOrder.SegmentEnd(segment);
                shift = drawOrder.SegmentFrom(segment) - drawOrder.SegmentPlace(segment);
            }

            int from = i + shift;

            // The slots come in sort order, all over the arrays: asked for a few places ahead, their
            // misses overlap (across a segment's end the hint is merely wasted).
            if (from < lookAheadEnd && Sse.IsSupported)
            {
                int ahead = order[from + FillLookAhead];
                byte* nextItem = (byte*)Unsafe.AsPointer(ref items[ahead]);
                byte* nextRow = (byte*)Unsafe.AsPointer(ref rows[ahead]);
                Sse.Prefetch0(nextItem);
                Sse.Prefetch0(nextItem + 64);
                Sse.Prefetch0(nextRow);
                Sse.Prefetch0(nextRow + 64);
            }

            int slot = order[from];
            ref var item = ref sorted[i];
            item = items[slot];
            int o = i * FloatsPerInstance;
            *(InstanceRow*)(data + o) = rows[slot];
            *(Vector4*)(data + o + 20) = item.Emission;
            data[o + 24] = item.Gloss;
        }
    }
}
