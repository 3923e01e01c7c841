/*
 * Keeps GPU copies of engine meshes and textures, made on first request and looked up by object
 * afterwards. GetMesh and GetTexture serve the caches, while UploadSides builds an extra index
 * list over a cached level's vertices and records it for Dispose. Meshes, parts and textures draw
 * their slots from one counter. ReleaseUnusedTextures drops textures by the frame stamp in their
 * entry, which the code that draws has to keep current. Every method that loads or frees needs the
 * GL context current.
 */
using MarketBrawl.Engine;
using Raylib_cs;
using Texture = MarketBrawl.Engine.Texture;

namespace MarketBrawl.Desktop;

/// <summary>
/// Uploads meshes and textures once and keeps them while the game uses them. Textures are uploaded
/// from the first level the quality's mip limit allows and again when their pixels or that limit change.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601;
    private const int GlNearest = 0x2600;
    private const int GlLinearMipmapLinear = 0x2703;
    private const int GlNearestMipmapNearest = 0x2700;
    private const int GlRepeat = 0x2901;
    private const int GlClampToEdge = 0x812F;

    /// <summary>
    /// Keyed by object identity, and a level's arrays are read at its first upload only, so
    /// changing them later does not reach the GPU.
    /// </summary>
    private readonly Dictionary<MeshLod, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds each part until Dispose; a caller that asks for the same sides repeatedly makes this
    /// list and GPU memory grow.
    /// </summary>
    private readonly List<GpuMesh> parts = new(256);
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for ReleaseUnusedTextures, empty between calls and kept so that its storage is
    /// reused.
    /// </summary>
    private readonly List<Texture> staleTextures = new();
    /// <summary>
    /// Starts at 1, so 0 stays the mark of an entry without a slot. Numbers are not reused: a
    /// texture released and requested again gets a new one.
    /// </summary>
    private int nextSlot = 1;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    public GpuMesh GetMesh(MeshLod lod)
    {
        if (meshes.TryGetValue(lod, out var gpu))
        {
            return gpu;
        }

        gpu = Upload(lod);
        gpu.Slot = nextSlot++;
        meshes.Add(lod, gpu);
        return gpu;
    }

    /// <summary>
    /// The level's triangles without the sides missing from <paramref name="sides"/> (see
    /// <see cref="MeshSides"/>), drawn from the whole level's vertex buffers through a vertex array and
    /// indices of their own; a new one each call, which the caller keeps.
    /// </summary>
    public GpuMesh UploadSides(MeshLod lod, int sides)
    {
        // Must come before the part's own vertex array is bound, because a first upload binds
        // another one and ends with none bound.
        var whole = GetMesh(lod);
        var indices = lod.Sides.Indices(sides);
        var gpu = new GpuMesh
        {
            IndexCount = indices.Length,
            Whole = whole,
            PositionBuffer = whole.PositionBuffer,
            TexCoordBuffer = whole.TexCoordBuffer,
            NormalBuffer = whole.NormalBuffer,
            Slot = nextSlot++,
        };
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        PointVertexAttribute(0, whole.PositionBuffer, 3);
        PointVertexAttribute(1, whole.TexCoordBuffer, 2);
        PointVertexAttribute(2, whole.NormalBuffer, 3);
        fixed (ushort* p = indices)
        {
            // The index buffer binding is part of the vertex array's state, so this has to run
            // while the part's array is bound. Indices take 2 bytes each.
            gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        }

        Rlgl.DisableVertexArray();
        parts.Add(gpu);
        return gpu;
    }

    /// <summary>The GL texture of an engine texture at this mip limit; also its slot for sort keys.</summary>
    public GpuTexture GetTexture(Texture texture, int mipLimit)
    {
        if (textures.TryGetValue(texture, out var gpu))
        {
            // A change in any of these four needs a new upload, since pixels, levels, filters and
            // wrapping are all set there.
            if (gpu.Version == texture.Version && gpu.MipLimit == mipLimit && gpu.Smooth == texture.Smooth && gpu.Repeat == texture.Repeat)
            {
                return gpu;
            }

            // Only the GL texture is replaced. The entry object stays, so its slot and last-used
            // stamp survive, but its Id changes; callers should not hold on to the Id.
            Rlgl.UnloadTexture(gpu.Id);
        }
        else
        {
            gpu = new GpuTexture { Slot = nextSlot++ };
            textures.Add(texture, gpu);
        }

        UploadTexture(texture, mipLimit, gpu);
        return gpu;
    }

    /// <summary>Frees GPU copies of textures nothing drew for a while; meshes are few and stay.</summary>
    public void ReleaseUnusedTextures(long frame, long maxAge)
    {
        foreach (var pair in textures)
        {
            // With a maxAge of 600, a texture last used in frame 1000 is kept at frame 1600 and
            // freed at 1601. A new entry's stamp is 0 until the caller sets it.
            if (frame - pair.Value.LastUsedFrame > maxAge)
            {
                staleTextures.Add(pair.Key);
            }
        }

        // Removal waits until the enumeration above is over, so the dictionary does not change
        // underneath it.
        for (int i = 0; i < staleTextures.Count; i++)
        {
            Rlgl.UnloadTexture(textures[staleTextures[i]].Id);
            textures.Remove(staleTextures[i]);
        }

        staleTextures.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            Rlgl.UnloadVertexBuffer(gpu.PositionBuffer);
            Rlgl.UnloadVertexBuffer(gpu.TexCoordBuffer);
            Rlgl.UnloadVertexBuffer(gpu.NormalBuffer);
            Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
            Rlgl.UnloadVertexArray(gpu.Vao);
        }

        // Parts borrow their vertex buffers from whole levels, which the loop above has already
        // deleted; only the index buffer and vertex array are their own.
        foreach (var gpu in parts)
        {
            Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
            Rlgl.UnloadVertexArray(gpu.Vao);
        }

        foreach (var gpu in textures.Values)
        {
            Rlgl.UnloadTexture(gpu.Id);
        }

        // Emptying the collections keeps a second Dispose from deleting the same ids again. Meshes
        // and textures handed out earlier now name deleted objects.
        meshes.Clear();
        parts.Clear();
        textures.Clear();
    }

    /// <summary>
    /// Each attribute takes its data from the array buffer bound at that moment, so every buffer is
    /// loaded right before its attribute is set. Locations 0, 1 and 2 (position, texture
    /// coordinate, normal) must match those in UploadSides.
    /// </summary>
    private static GpuMesh Upload(MeshLod lod)
    {
        var gpu = new GpuMesh { IndexCount = lod.Indices.Length };
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (System.Numerics.Vector3* p = lod.Positions)
        {
            gpu.PositionBuffer = Rlgl.LoadVertexBuffer(p, lod.Positions.Length * 12, false);
        }

        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (System.Numerics.Vector2* p = lod.Uvs)
        {
            gpu.TexCoordBuffer = Rlgl.LoadVertexBuffer(p, lod.Uvs.Length * 8, false);
        }

        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (System.Numerics.Vector3* p = lod.Normals)
        {
            gpu.NormalBuffer = Rlgl.LoadVertexBuffer(p, lod.Normals.Length * 12, false);
        }

        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* p = lod.Indices)
        {
            gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(p, lod.Indices.Length * 2, false);
        }

        // Unbinds so that later index buffer bindings do not end up in this mesh's vertex array.
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>
    /// Expects the target vertex array to be bound already. Stride 0 means tightly packed values,
    /// as Upload stores them.
    /// </summary>
    private static void PointVertexAttribute(uint location, uint buffer, int size)
    {
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    private static void UploadTexture(Texture texture, int mipLimit, GpuTexture gpu)
    {
        // Clamped so that at least the smallest level is uploaded: with 5 levels, limit 2 gives
        // levels 2 to 4, and limit 9 gives level 4 alone.
        int first = Math.Min(mipLimit, texture.MipCount - 1);
        int levels = texture.MipCount - first;
        int total = 0;
        for (int level = first; level < texture.MipCount; level++)
        {
            total += texture.GetMip(level).Length;
        }

        // One contiguous block of the chosen levels, as the loader expects; only at upload time.
        var block = new byte[total];
        int offset = 0;
        for (int level = first; level < texture.MipCount; level++)
        {
            var mip = texture.GetMip(level);
            mip.CopyTo(block.AsSpan(offset));
            offset += mip.Length;
        }

        // The size of the first uploaded level, so the entry's width and height shrink as the mip
        // limit rises.
        int width = texture.MipWidth(first);
        int height = texture.MipHeight(first);
        fixed (byte* p = block)
        {
            gpu.Id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        }

        // Both minifying filters choose among mip levels, so the lower levels matter for
        // unsmoothed textures too.
        Rlgl.TextureParameters(gpu.Id, GlTextureMinFilter, texture.Smooth ? GlLinearMipmapLinear : GlNearestMipmapNearest);
        Rlgl.TextureParameters(gpu.Id, GlTextureMagFilter, texture.Smooth ? GlLinear : GlNearest);
        int wrap = texture.Repeat ? GlRepeat : GlClampToEdge;
        Rlgl.TextureParameters(gpu.Id, GlTextureWrapS, wrap);
        Rlgl.TextureParameters(gpu.Id, GlTextureWrapT, wrap);
        gpu.Width = width;
        gpu.Height = height;
        gpu.Levels = levels;
        gpu.Version = texture.Version;
        // Stores the limit as requested, not the clamped level. Otherwise a texture with fewer
        // levels than the limit would never match in GetTexture and would be uploaded again on
        // every call.
        gpu.MipLimit = mipLimit;
        gpu.Smooth = texture.Smooth;
        gpu.Repeat = texture.Repeat;
    }
}
