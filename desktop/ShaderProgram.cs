/*
 * Wraps a Raylib shader: Load compiles it or throws, Location answers from a cache after the first
 * lookup of a name, and Dispose unloads it.
 */
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>A compiled shader and its uniform locations, looked up once by name.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Shader shader;

    internal ShaderProgram(Shader shader) => this.shader = shader;

    public uint Id => shader.Id;

    public static ShaderProgram Load(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default shader when compiling fails, so that id counts as
        // failure too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile.");
        }

        return new ShaderProgram(shader);
    }

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int location))
        {
            // A uniform the shader lacks gives -1, which is cached like any other location.
            location = Raylib.GetShaderLocation(shader, uniform);
            locations.Add(uniform, location);
        }

        return location;
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            // Clearing the handle makes a second Dispose do nothing.
            shader = default;
        }
    }
}
