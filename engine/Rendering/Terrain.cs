using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Ground as a height field: a grid of <see cref="Resolution"/> × <see cref="Resolution"/> heights
/// (0..1 of <see cref="Size"/>.Y) spanning <see cref="Size"/>.X by <see cref="Size"/>.Z from the
/// object's position (its corner) towards +X and +Z. Detail objects are scattered over it and drawn
/// only within <see cref="DetailObjectDistance"/> of the camera.
/// </summary>
public sealed class Terrain : Component
{
    private float[] heights;
    private int resolution;
    private Vector3 size = new(100f, 10f, 100f);
    private float detailObjectDistance = 80f;
    private float detailObjectDensity = 1f;

    public Terrain()
    {
        resolution = 65;
        heights = new float[resolution * resolution];
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Max(value, new Vector3(0.01f));
            Version++;
        }
    }

    /// <summary>Height samples per side, 2..255; changing it flattens the terrain.</summary>
    public int Resolution
    {
        get => resolution;
        set
        {
            int clamped = Math.Clamp(value, 2, 255);
            if (clamped != resolution)
            {
                resolution = clamped;
                heights = new float[resolution * resolution];
                Version++;
            }
        }
    }

    public Material? Material { get; set; }

    /// <summary>Distance from the camera within which detail objects are drawn; 0 draws none.</summary>
    public float DetailObjectDistance
    {
        get => detailObjectDistance;
        set
        {
            if (!float.IsNaN(value))
            {
                detailObjectDistance = MathX.Clamp(value, 0f, 1000f);
            }
        }
    }

    /// <summary>0..1: the share of each detail kind's objects that are drawn.</summary>
    public float DetailObjectDensity
    {
        get => detailObjectDensity;
        set
        {
            if (!float.IsNaN(value))
            {
                detailObjectDensity = MathX.Clamp01(value);
            }
        }
    }

    public List<TerrainDetail> Details { get; private set; } = new();

    /// <summary>Seed of the detail scatter, so the same terrain always grows the same grass.</summary>
    public int DetailSeed { get; set; } = 1;

    /// <summary>Grows with every change of the heights or size.</summary>
    public int Version { get; private set; }

    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];

    /// <summary>Sets one sample, 0..1 of the terrain's height.</summary>
    public void SetHeight(int x, int z, float value)
    {
        if ((uint)x >= (uint)resolution || (uint)z >= (uint)resolution || float.IsNaN(value))
        {
            return;
        }

        heights[z * resolution + x] = MathX.Clamp01(value);
        Version++;
    }

    /// <summary>World height of the surface under a world point (bilinear between samples; edges held beyond the terrain).</summary>
    public float SampleHeight(Vector3 world)
    {
        var origin = Transform.Position;
        float fx = MathX.Clamp01((world.X - origin.X) / size.X) * (resolution - 1);
        float fz = MathX.Clamp01((world.Z - origin.Z) / size.Z) * (resolution - 1);
        int x0 = Math.Min((int)fx, resolution - 2);
        int z0 = Math.Min((int)fz, resolution - 2);
        float tx = fx - x0;
        float tz = fz - z0;
        float h00 = heights[z0 * resolution + x0];
        float h10 = heights[z0 * resolution + x0 + 1];
        float h01 = heights[(z0 + 1) * resolution + x0];
        float h11 = heights[(z0 + 1) * resolution + x0 + 1];
        float h = MathX.Lerp(MathX.Lerp(h00, h10, tx), MathX.Lerp(h01, h11, tx), tz);
        return origin.Y + h * size.Y;
    }

    /// <summary>Surface normal under a world point.</summary>
    public Vector3 SampleNormal(Vector3 world)
    {
        float step = size.X / (resolution - 1);
        float hl = SampleHeight(world - new Vector3(step, 0f, 0f));
        float hr = SampleHeight(world + new Vector3(step, 0f, 0f));
        float hd = SampleHeight(world - new Vector3(0f, 0f, step));
        float hu = SampleHeight(world + new Vector3(0f, 0f, step));
        return Vector3.Normalize(new Vector3(hl - hr, 2f * step, hd - hu));
    }

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);

    protected internal override void OnCopied(Component source)
    {
        heights = (float[])heights.Clone();
        var details = new List<TerrainDetail>(Details.Count);
        details.AddRange(Details);
        Details = details;
    }
}
