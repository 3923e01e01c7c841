/*
 * Turns each terrain into a ground mesh and a list of detail cells, and keeps both until the
 * terrain's version or the hash of its detail settings changes. Get is the way in: it compares
 * both numbers with those stored in the Entry and rebuilds the whole entry on a mismatch. The
 * constructor makes the tuft mesh, which stands in for details without a mesh of their own, and
 * the blade and puff textures. Meshes and textures are obtained through the shared GpuResources.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// The ground mesh and the scattered details of each terrain, rebuilt when the terrain changes, plus
/// the small textures grass blades and particle puffs are drawn with.
/// </summary>
internal sealed class TerrainCache : IDisposable
{
    private const float CellSize = 10f;
    /// <summary>
    /// One allowance for the whole terrain, spent in the order of the detail list and then cell by
    /// cell; once it is gone, the remaining cells stay empty.
    /// </summary>
    private const int MaxDetailsPerTerrain = 60000;

    private readonly GpuResources resources;
    /// <summary>
    /// Keyed by object identity, so two terrains with equal contents still have separate entries.
    /// </summary>
    private readonly Dictionary<Terrain, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly GpuMesh tuft;

    public TerrainCache(GpuResources resources)
    {
        this.resources = resources;
        tuft = resources.GetMesh(BuildTuft());
        BladeTexture = resources.GetTexture(BuildBladeTexture(), 0);
        PuffTexture = resources.GetTexture(BuildPuffTexture(), 0);
    }

    public GpuTexture BladeTexture { get; }

    public GpuTexture PuffTexture { get; }

    public Entry Get(Terrain terrain)
    {
        int detailVersion = DetailVersion(terrain);
        if (entries.TryGetValue(terrain, out var entry) && entry.Version == terrain.Version && entry.DetailVersion == detailVersion)
        {
            return entry;
        }

        // Ground and details are rebuilt together, even if only one of the two numbers changed.
        entry = new Entry(resources.GetMesh(BuildGround(terrain)), BuildDetails(terrain), terrain.Version, detailVersion);
        entries[terrain] = entry;
        return entry;
    }

    /// <summary>
    /// Only forgets the entries; no GPU mesh or texture is unloaded here.
    /// </summary>
    public void Dispose() => entries.Clear();

    /// <summary>
    /// Covers the seed and the listed fields in list order, so reordering the details also changes
    /// the result. A new field that affects the scatter has to be added here, or editing it will
    /// not trigger a rebuild. HashCode is seeded per process, so the value is only good for
    /// comparing within one run.
    /// </summary>
    private static int DetailVersion(Terrain terrain)
    {
        // The detail list is plain data; hash what shapes the scatter so edits rebuild it.
        var hash = new HashCode();
        hash.Add(terrain.DetailSeed);
        for (int i = 0; i < terrain.Details.Count; i++)
        {
            var d = terrain.Details[i];
            hash.Add(d.Density);
            hash.Add(d.Mesh);
            hash.Add(d.MinHeight);
            hash.Add(d.MaxHeight);
            hash.Add(d.MinWidth);
            hash.Add(d.MaxWidth);
            hash.Add(d.HealthyColor);
            hash.Add(d.DryColor);
        }

        return hash.ToHashCode();
    }

    private static MeshLod BuildGround(Terrain terrain)
    {
        int n = terrain.Resolution;
        var size = terrain.Size;
        var origin = terrain.Transform.Position;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 puts the last sample exactly on the far edge: with 33 samples
                // over 80 units, x = 16 gives u = 0.5 and position 40, and x = 32 gives 80. It
                // needs at least two samples a side.
                float u = (float)x / (n - 1);
                float v = (float)z / (n - 1);
                int i = z * n + x;
                positions[i] = new Vector3(u * size.X, terrain.GetHeight(x, z) * size.Y, v * size.Z);
                // Positions are stored relative to the terrain, while the normal is sampled at a
                // world position, hence the added origin.
                normals[i] = terrain.SampleNormal(origin + positions[i]);
                // The texture coordinate grows by 1 every 4 units, so 80 units of ground repeat a
                // texture 20 times.
                uvs[i] = new Vector2(u * size.X / 4f, v * size.Z / 4f);
            }
        }

        // Two triangles for each square between samples: 33 samples a side give 32 * 32 * 6 = 6144
        // indices.
        var indices = new ushort[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                // Vertices are stored row by row, so a + 1 is the next along x and a + n the next
                // along z. With n = 33 the first square becomes triangles 0, 33, 1 and 1, 33, 34.
                // Sixteen-bit indices reach 65536 vertices, a resolution of 256.
                ushort a = (ushort)(z * n + x);
                ushort b = (ushort)(a + n);
                // Outward (up) by the right-hand rule, like the primitives.
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = (ushort)(a + 1);
                indices[k++] = (ushort)(a + 1);
                indices[k++] = b;
                indices[k++] = (ushort)(b + 1);
            }
        }

        return new MeshLod(positions, normals, uvs, indices);
    }

    /// <summary>
    /// Scatters every detail over a grid of cells, each with a bounding sphere around its
    /// instances. All draws come from one generator seeded by the terrain, so the same settings
    /// give the same scatter, and adding or reordering a draw shifts everything after it.
    /// </summary>
    private List<DetailCell> BuildDetails(Terrain terrain)
    {
        var cells = new List<DetailCell>();
        var size = terrain.Size;
        var origin = terrain.Transform.Position;
        var random = new RandomSource(terrain.DetailSeed);
        int cellsX = Math.Max(1, (int)MathF.Ceiling(size.X / CellSize));
        int cellsZ = Math.Max(1, (int)MathF.Ceiling(size.Z / CellSize));
        int budget = MaxDetailsPerTerrain;
        var buffer = new List<DetailInstance>();
        foreach (var detail in terrain.Details)
        {
            var mesh = detail.Mesh is null ? tuft : resources.GetMesh(detail.Mesh.GetLod(0));
            for (int cz = 0; cz < cellsZ; cz++)
            {
                for (int cx = 0; cx < cellsX; cx++)
                {
                    float x0 = cx * CellSize;
                    float z0 = cz * CellSize;
                    // Cells at the far edges are cut to the terrain: a width of 85 makes 9 cells,
                    // the last one 5 wide.
                    float w = MathF.Min(CellSize, size.X - x0);
                    float d = MathF.Min(CellSize, size.Z - z0);
                    // Density counts instances per square unit: a full 10 by 10 cell at 0.5 wants
                    // 50. The product is truncated, so a cell that wants less than one gets none,
                    // and a negative density counts as zero.
                    int wanted = Math.Min(budget, (int)(w * d * MathF.Max(0f, detail.Density)));
                    if (wanted <= 0)
                    {
                        continue;
                    }

                    budget -= wanted;
                    buffer.Clear();
                    float top = float.MinValue;
                    for (int i = 0; i < wanted; i++)
                    {
                        // Instance positions are in world space; the height is filled in from the
                        // ground below the random point.
                        var p = origin + new Vector3(x0 + random.Value * w, 0f, z0 + random.Value * d);
                        p.Y = terrain.SampleHeight(p);
                        float width = random.Range(detail.MinWidth, detail.MaxWidth);
                        float height = random.Range(detail.MinHeight, detail.MaxHeight);
                        float yaw = random.Value * MathF.PI * 2f;
                        var color = Color.Lerp(detail.HealthyColor, detail.DryColor, random.Value);
                        // The matrices apply from left to right: scale, then turn about the
                        // instance's own axis, then move into place.
                        buffer.Add(new DetailInstance
                        {
                            Model = Matrix4x4.CreateScale(width, height, width) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p),
                            Color = color.ToVector4(),
                            Position = p,
                            Phase = random.Value * 6.28f,
                        });
                        top = MathF.Max(top, p.Y + height);
                    }

                    var center = origin + new Vector3(x0 + w * 0.5f, 0f, z0 + d * 0.5f);
                    // The centre lies halfway between the ground at the middle of the cell and the
                    // highest tip.
                    center.Y = (terrain.SampleHeight(center) + top) * 0.5f;
                    // Half the cell's diagonal, plus the tallest instance, plus the distance from
                    // centre to highest tip. For a 10 by 10 cell on flat ground with height 1
                    // throughout, that is 7.07 + 1 + 0.5 = 8.57.
                    float radius = new Vector2(w, d).Length() * 0.5f + detail.MaxHeight + MathF.Abs(top - center.Y);
                    // The buffer is refilled for the next cell, so each cell keeps its own copy.
                    cells.Add(new DetailCell(mesh, buffer.ToArray(), center, radius));
                }
            }
        }

        return cells;
    }

    /// <summary>Two crossed upright quads, one unit high, normals leaning up so tufts light like the ground.</summary>
    private static MeshLod BuildTuft()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        for (int plane = 0; plane < 2; plane++)
        {
            var side = plane == 0 ? Vector3.UnitX : Vector3.UnitZ;
            // Index of this plane's first vertex: 0, then 4.
            ushort s = (ushort)positions.Count;
            positions.Add(-side * 0.5f);
            positions.Add(side * 0.5f);
            positions.Add(side * 0.5f + Vector3.UnitY);
            positions.Add(-side * 0.5f + Vector3.UnitY);
            for (int i = 0; i < 4; i++)
            {
                normals.Add(Vector3.UnitY);
            }

            // The bottom edge takes v = 1 because the blade texture has its roots in the last row.
            uvs.Add(new Vector2(0f, 1f));
            uvs.Add(new Vector2(1f, 1f));
            uvs.Add(new Vector2(1f, 0f));
            uvs.Add(new Vector2(0f, 0f));
            indices.AddRange(new[] { s, (ushort)(s + 1), (ushort)(s + 2), s, (ushort)(s + 2), (ushort)(s + 3) });
        }

        return new MeshLod(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    private static MarketBrawl.Engine.Texture BuildBladeTexture()
    {
        // Rows run from the top: blades are opaque at the root (bottom rows) and taper to points.
        var texture = new MarketBrawl.Engine.Texture("grass blades", 32, 32);
        // The fixed seed draws the same blades on every run.
        var random = new RandomSource(7);
        for (int blade = 0; blade < 7; blade++)
        {
            float cx = 2f + random.Value * 28f;
            float lean = random.Range(-6f, 6f);
            float height = random.Range(0.6f, 1f) * 32f;
            for (int y = 0; y < 32; y++)
            {
                // Runs from 0 at the bottom row to 1 at the tip. A blade 20 pixels high reaches 1
                // at row 11, and the rows above are skipped.
                float t = (31 - y) / height;
                if (t > 1f)
                {
                    continue;
                }

                float x = cx + lean * t;
                // The half width shrinks from 1.9 pixels at the root to 0.3 at the tip.
                float half = 1.6f * (1f - t) + 0.3f;
                for (int px = (int)(x - half); px <= (int)(x + half); px++)
                {
                    float shade = 0.75f + 0.25f * t;
                    texture.SetPixel(px, y, new Color(shade, shade, shade, 1f));
                }
            }
        }

        texture.Apply();
        return texture;
    }

    private static MarketBrawl.Engine.Texture BuildPuffTexture()
    {
        var texture = new MarketBrawl.Engine.Texture("particle puff", 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // 15.5 is the middle of pixels 0 to 31, so the outermost columns map to -1 and 1.
                float dx = (x - 15.5f) / 15.5f;
                float dy = (y - 15.5f) / 15.5f;
                // Falls from the centre to zero at the rim, and the clamp keeps the corners at
                // zero. Squaring softens the edge: halfway out, 0.5 becomes 0.25.
                float a = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// What was built for a terrain, together with the two numbers it was built from, which Get
    /// compares.
    /// </summary>
    internal sealed class Entry
    {
        public Entry(GpuMesh ground, List<DetailCell> details, int version, int detailVersion)
        {
            Ground = ground;
            Details = details;
            Version = version;
            DetailVersion = detailVersion;
        }

        public GpuMesh Ground { get; }

        public List<DetailCell> Details { get; }

        public int Version { get; }

        public int DetailVersion { get; }
    }
}
