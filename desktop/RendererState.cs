using MarketBrawl.Engine;
using Material = MarketBrawl.Engine.Material;
using Mesh = MarketBrawl.Engine.Mesh;

namespace MarketBrawl.Desktop;

/// <summary>
/// What the scene renderer keeps per mesh renderer between frames: the GPU copies of its mesh's
/// levels and the draw state its material asks for, read again only when the mesh, the material or
/// the material's version changes. Colours and textures are read every frame, as they change freely.
/// </summary>
internal sealed class RendererState
{
    private const string GlossProperty = "_Glossiness";

    private Mesh? mesh;
    private GpuMesh?[] levels = Array.Empty<GpuMesh?>();
    private Material? material;
    private int materialVersion;

    public BlendClass Blend { get; private set; }

    public bool WritesDepth { get; private set; }

    public float Cutoff { get; private set; }

    public float Gloss { get; private set; }

    public int Queue { get; private set; }

    /// <summary>The renderer's state, made on first sight and kept on the renderer.</summary>
    public static RendererState Of(MeshRenderer renderer)
    {
        if (renderer.BackendState is not RendererState state)
        {
            state = new RendererState();
            renderer.BackendState = state;
        }

        return state;
    }

    /// <summary>Reads the material's draw state again when it is another material or has changed.</summary>
    public void Refresh(Material current)
    {
        if (ReferenceEquals(current, material) && current.Version == materialVersion)
        {
            return;
        }

        material = current;
        materialVersion = current.Version;
        Blend = current.Blend;
        WritesDepth = current.WritesDepth;
        Cutoff = current.AlphaCutoff;
        Gloss = current.TryGetFloat(GlossProperty, out float gloss) ? MathX.Clamp01(gloss) : 0f;
        Queue = current.EffectiveRenderQueue;
    }

    /// <summary>The GPU copy of one level of the renderer's mesh if it was uploaded already; null when only <see cref="Level"/> may upload it (on the main thread).</summary>
    public GpuMesh? UploadedLevel(Mesh current, int level) => ReferenceEquals(current, mesh) ? levels[level] : null;

    /// <summary>The GPU copy of one level of the renderer's mesh, uploaded on first use.</summary>
    public GpuMesh Level(Mesh current, int level, GpuResources resources)
    {
        if (!ReferenceEquals(current, mesh))
        {
            mesh = current;
            levels = new GpuMesh?[current.LodCount];
        }

        return levels[level] ??= resources.GetMesh(current.GetLod(level));
    }
}
