namespace MarketBrawl.Desktop;

/// <summary>
/// The lit scene shader compiled once for each set of <see cref="LitFeatures"/> it is drawn with, on
/// first use. A variant fixes its switches as constants of the uniforms' own names, so the compiler
/// drops what they turn off and the code that stays is the generic shader's, line for line.
/// </summary>
internal sealed class LitShaderVariants : IDisposable
{
    private readonly ShaderProgram?[] programs = new ShaderProgram?[(int)LitFeatures.Count];
    private readonly int[] passes = new int[(int)LitFeatures.Count];
    private readonly Func<string, string, ShaderProgram> load;

    public LitShaderVariants()
        : this(static (vertex, fragment) => ShaderProgram.Load(vertex, fragment, "scene"))
    {
    }

    /// <summary>Compiles each variant with <paramref name="load"/>, given its vertex and fragment source.</summary>
    internal LitShaderVariants(Func<string, string, ShaderProgram> load) => this.load = load;

    /// <summary>The variant for these switches; main thread only.</summary>
    public ShaderProgram Get(LitFeatures features) =>
        programs[(int)features] ??= load(SceneShaderSource.VertexFor(features), SceneShaderSource.FragmentFor(features));

    /// <summary>
    /// Notes that the variant takes part in this pass; true the first time in the pass, when its
    /// uniforms still hold another pass's values (or none).
    /// </summary>
    public bool JoinPass(LitFeatures features, int pass)
    {
        if (passes[(int)features] == pass)
        {
            return false;
        }

        passes[(int)features] = pass;
        return true;
    }

    public void Dispose()
    {
        foreach (var program in programs)
        {
            program?.Dispose();
        }

        Array.Clear(programs);
    }
}
