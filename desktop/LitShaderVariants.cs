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

    /// <summary>The variant for these switches; main thread only.</summary>
    public ShaderProgram Get(LitFeatures features) =>
        programs[(int)features] ??= ShaderProgram.Load(SceneShaderSource.Vertex, SceneShaderSource.FragmentFor(features), "scene");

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
