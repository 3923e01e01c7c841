namespace MarketBrawl.Desktop;

/// <summary>
/// The lit scene shader compiled once for each set of <see cref="LitFeatures"/> it is drawn with, on
/// first use. A variant fixes its switches as constants of the uniforms' own names, so the compiler
/// drops what they turn off and the code that stays is the generic shader's, line for line.
/// </summary>
internal sealed class LitShaderVariants : IDisposable
{
    private const int Slots = (int)LitFeatures.Count * (SceneShaderSource.MaxPixelLights + 1) * (SceneShaderSource.MaxVertexLights + 1);

    private readonly ShaderProgram?[] programs = new ShaderProgram?[Slots];
    private readonly int[] passes = new int[Slots];
    private readonly Func<string, string, ShaderProgram> load;
    private int pixelLights;
    private int vertexLights;

    public LitShaderVariants()
        : this(static (vertex, fragment) => ShaderProgram.Load(vertex, fragment, "scene"))
    {
    }

    /// <summary>Compiles each variant with <paramref name="load"/>, given its vertex and fragment source.</summary>
    internal LitShaderVariants(Func<string, string, ShaderProgram> load) => this.load = load;

    /// <summary>
    /// Sets how many pixel and vertex lights the variants that <see cref="Get"/> and <see cref="JoinPass"/>
    /// give from now on are built for; the frame's lights are chosen once, before its passes.
    /// </summary>
    public void UseLights(int pixel, int vertex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pixel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixel, SceneShaderSource.MaxPixelLights);
        ArgumentOutOfRangeException.ThrowIfNegative(vertex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertex, SceneShaderSource.MaxVertexLights);
        pixelLights = pixel;
        vertexLights = vertex;
    }

    /// <summary>The variant for these switches and the lights in use; main thread only.</summary>
    public ShaderProgram Get(LitFeatures features) =>
        programs[Slot(features)] ??= load(SceneShaderSource.VertexFor(features, vertexLights), SceneShaderSource.FragmentFor(features, pixelLights, vertexLights));

    /// <summary>
    /// Notes that the variant takes part in this pass; true the first time in the pass, when its
    /// uniforms still hold another pass's values (or none).
    /// </summary>
    public bool JoinPass(LitFeatures features, int pass)
    {
        int slot = Slot(features);
        if (passes[slot] == pass)
        {
            return false;
        }

        passes[slot] = pass;
        return true;
    }

    private int Slot(LitFeatures features) =>
        (int)features + (int)LitFeatures.Count * (pixelLights + (SceneShaderSource.MaxPixelLights + 1) * vertexLights);

    public void Dispose()
    {
        foreach (var program in programs)
        {
            program?.Dispose();
        }

        Array.Clear(programs);
    }
}
