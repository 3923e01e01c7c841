using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Geometry with one or more levels of detail, finest first. Level i is drawn while the object's
/// height on screen (as a fraction of the screen height, times the quality's detail bias) is at least
/// <see cref="LodScreenHeights"/>[i]; below the last threshold the mesh is not drawn at all. Meshes
/// are immutable once built, so one instance can be shared by every renderer and uploaded once.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh>[] Primitives = BuildPrimitiveTable();

    private readonly MeshLod[] lods;
    private readonly float[] lodScreenHeights;

    public Mesh(string name, MeshLod[] lods, float[]? lodScreenHeights = null)
    {
        if (lods.Length == 0)
        {
            throw new ArgumentException("A mesh needs at least one level.", nameof(lods));
        }

        this.lods = (MeshLod[])lods.Clone();
        this.lodScreenHeights = lodScreenHeights is null ? DefaultThresholds(lods.Length) : (float[])lodScreenHeights.Clone();
        if (this.lodScreenHeights.Length != lods.Length)
        {
            throw new ArgumentException("One screen-height threshold per level.", nameof(lodScreenHeights));
        }

        Name = name;
        ComputeBounds(lods[0].Positions, out var min, out var max);
        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = ((max - min) * 0.5f).Length();
    }

    public string Name { get; }

    /// <summary>What the render backend keeps per mesh (its GPU copies); the engine never reads it.</summary>
    internal object? BackendState;

    public int LodCount => lods.Length;

    public ReadOnlySpan<float> LodScreenHeights => lodScreenHeights;

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter { get; }

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; }

    public MeshLod GetLod(int level) => lods[level];

    /// <summary>The level to draw at this screen-height fraction (already multiplied by the bias); -1 when too small to draw.</summary>
    public int SelectLod(float screenHeight)
    {
        for (int i = 0; i < lodScreenHeights.Length; i++)
        {
            if (screenHeight >= lodScreenHeights[i])
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The shared, immutable primitive of this shape (unit size, centred on the origin).</summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        int index = (int)shape;
        if ((uint)index >= (uint)Primitives.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(shape));
        }

        return Primitives[index].Value;
    }

    public override string ToString() => Name;

    private static float[] DefaultThresholds(int count)
    {
        // Each coarser level takes over at a quarter of the previous one's screen size, the span of the
        // tuner's bias range, so moving the bias across it always changes the level of what is in view
        // short of the last one; with half an object's height over half the view's, a crate or a barrel
        // reaches the second level at about 15 units and the last at about 60. The last never drops out.
        var thresholds = new float[count];
        float t = 0.1f;
        for (int i = 0; i < count - 1; i++)
        {
            thresholds[i] = t;
            t /= 4f;
        }

        thresholds[count - 1] = 0f;
        return thresholds;
    }

    private static void ComputeBounds(Vector3[] positions, out Vector3 min, out Vector3 max)
    {
        if (positions.Length == 0)
        {
            min = max = Vector3.Zero;
            return;
        }

        min = max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
    }

    private static Lazy<Mesh>[] BuildPrimitiveTable()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        var table = new Lazy<Mesh>[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            table[(int)shape] = new Lazy<Mesh>(() => PrimitiveMeshes.Build(shape), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        return table;
    }
}
