using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class LitShaderSourceTests
{
    private static readonly string[] FragmentSwitches = ["SHADOW_MODE", "SOFT_PARTICLES", "REFLECTIONS", "TEXTURED", "GLOSSY", "UNLIT", "OPAQUE"];

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(1, 1, 0, 0, 0, 0, 0, 0)]
    [InlineData(2 | 4, 2, 1, 0, 0, 0, 0, 0)]
    [InlineData(8 | 32, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(16 | 1 | 8, 1, 0, 1, 1, 0, 0, 0)]
    [InlineData(64 | 16, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(128 | 2, 2, 0, 0, 0, 0, 0, 1)]
    [InlineData(255, 2, 1, 1, 1, 1, 1, 1)]
    public void EachSwitchBecomesAConstantRightAfterTheVersion(int features, int shadows, int softParticles, int reflections, int textured, int glossy, int unlit, int opaque)
    {
        var lines = SceneShaderSource.FragmentFor((LitFeatures)features).Split('\n');
        var vertexLines = SceneShaderSource.VertexFor((LitFeatures)features).Split('\n');

        Assert.Equal("#version 330", lines[0]);
        Assert.Equal(
            new[]
            {
                $"#define SHADOW_MODE {shadows}",
                $"#define SOFT_PARTICLES {softParticles}",
                $"#define REFLECTIONS {reflections}",
                $"#define TEXTURED {textured}",
                $"#define GLOSSY {glossy}",
                $"#define UNLIT {unlit}",
                $"#define OPAQUE {opaque}",
            },
            lines[1..8]);
        Assert.DoesNotContain(lines[8..], line => line.TrimStart().StartsWith("#define", StringComparison.Ordinal));
        Assert.Equal(["#version 330", $"#define SHADOWS {(shadows != 0 ? 1 : 0)}"], vertexLines[..2]);
        Assert.DoesNotContain(vertexLines[2..], line => line.TrimStart().StartsWith("#define", StringComparison.Ordinal));
    }

    [Fact]
    public void VariantsDifferOnlyInTheirSwitches()
    {
        string Code(LitFeatures features) => string.Join('\n', SceneShaderSource.FragmentFor(features).Split('\n')[8..]);
        string VertexCode(LitFeatures features) => string.Join('\n', SceneShaderSource.VertexFor(features).Split('\n')[2..]);

        string all = Code(LitFeatures.Count - 1);
        string vertex = VertexCode(LitFeatures.Count - 1);
        for (var features = LitFeatures.None; features < LitFeatures.Count; features++)
        {
            Assert.Equal(all, Code(features));
            Assert.Equal(vertex, VertexCode(features));
        }

        foreach (var name in FragmentSwitches)
        {
            Assert.Contains(name, all, StringComparison.Ordinal);
            Assert.DoesNotContain("uniform int " + name, all, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheLightSpacePositionIsHandedOnOnlyWhereShadowsAreOn()
    {
        // Both sides leave it out under their own switch; a mismatch would fail to link only on the machine.
        Assert.Equal(
            ["#if SHADOWS == 1", "out vec4 fragLightSpace;", "#endif"],
            Around(SceneShaderSource.VertexFor(LitFeatures.None), "out vec4 fragLightSpace;"));
        Assert.Equal(
            ["#if SHADOW_MODE != 0", "in vec4 fragLightSpace;", "#endif"],
            Around(SceneShaderSource.FragmentFor(LitFeatures.None), "in vec4 fragLightSpace;"));
        var assignment = Around(SceneShaderSource.VertexFor(LitFeatures.None), "fragLightSpace = lightViewProjection * vec4(world.xyz + n * shadowNormalOffset, 1.0);");
        Assert.Equal(("#if SHADOWS == 1", "#endif"), (assignment[0], assignment[2]));
    }

    [Fact]
    public void InstanceConstantsAreFlatOnBothSidesAndTheColourIsNot()
    {
        string vertex = SceneShaderSource.VertexFor(LitFeatures.None);
        string fragment = SceneShaderSource.FragmentFor(LitFeatures.None);

        // The rasteriser's perspective-corrected value of a constant is off in the last bit, so only what
        // is zero or saturates almost everywhere may skip interpolation without changing a pixel.
        foreach (var varying in new[] { "vec4 fragEmission;", "float fragGloss;" })
        {
            Assert.Contains("flat out " + varying, vertex, StringComparison.Ordinal);
            Assert.Contains("flat in " + varying, fragment, StringComparison.Ordinal);
        }

        Assert.Contains("out vec4 fragColor;", Trimmed(vertex));
        Assert.Contains("in vec4 fragColor;", Trimmed(fragment));
    }

    private static string[] Trimmed(string source) => source.Split('\n').Select(l => l.Trim()).ToArray();

    private static string[] Around(string source, string line)
    {
        var lines = Trimmed(source);
        int at = Array.IndexOf(lines, line);
        Assert.True(at > 0, line);

        // The nearest directive above, the line, and the nearest directive below.
        int above = Array.FindLastIndex(lines, at, l => l.StartsWith('#'));
        int below = Array.FindIndex(lines, at, l => l.StartsWith('#'));
        return [lines[above], lines[at], lines[below]];
    }
}
