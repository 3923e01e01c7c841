/*
 * Checks the text of the generated lit shaders without compiling them. The sources for a set of
 * LitFeatures and light counts should differ only in a block of #define lines after the version
 * line, with the body the same for each variant. Other tests look into that body: matching vertex
 * and fragment parts must sit under matching guards, and only one value may be passed flat.
 * Trimmed and Around give them the lines to compare.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class LitShaderSourceTests
{
    private static readonly string[] FragmentSwitches = ["SHADOW_MODE", "SOFT_PARTICLES", "REFLECTIONS", "TEXTURED", "GLOSSY", "UNLIT", "OPAQUE", "PIXEL_LIGHTS", "VERTEX_LIGHTS"];

    /// <summary>
    /// The first column is the feature bits. Bits 1 and 2 share one constant, SHADOW_MODE, and bit
    /// 2 wins when both are set, so 255 gives mode 2. The other bits, 4 to 128, each switch one
    /// constant to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(1, 1, 0, 0, 0, 0, 0, 0, 1, 4)]
    [InlineData(2 | 4, 2, 1, 0, 0, 0, 0, 0, 8, 0)]
    [InlineData(8 | 32, 0, 0, 1, 0, 1, 0, 0, 0, 4)]
    [InlineData(16 | 1 | 8, 1, 0, 1, 1, 0, 0, 0, 3, 2)]
    [InlineData(64 | 16, 0, 0, 0, 1, 0, 1, 0, 1, 1)]
    [InlineData(128 | 2, 2, 0, 0, 0, 0, 0, 1, 4, 4)]
    [InlineData(255, 2, 1, 1, 1, 1, 1, 1, 8, 4)]
    public void EachSwitchBecomesAConstantRightAfterTheVersion(int features, int shadows, int softParticles, int reflections, int textured, int glossy, int unlit, int opaque, int pixelLights, int vertexLights)
    {
        var lines = SceneShaderSource.FragmentFor((LitFeatures)features, pixelLights, vertexLights).Split('\n');
        var vertexLines = SceneShaderSource.VertexFor((LitFeatures)features, vertexLights).Split('\n');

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
                $"#define PIXEL_LIGHTS {pixelLights}",
                $"#define VERTEX_LIGHTS {vertexLights}",
            },
            lines[1..10]);
        // A define further down could override a switch or escape the comparison above, so the
        // body may hold none.
        Assert.DoesNotContain(lines[10..], line => line.TrimStart().StartsWith("#define", StringComparison.Ordinal));
        // The vertex side only needs to know whether there are shadows, so modes 1 and 2 both
        // become SHADOWS 1.
        Assert.Equal(["#version 330", $"#define SHADOWS {(shadows != 0 ? 1 : 0)}", $"#define VERTEX_LIGHTS {vertexLights}"], vertexLines[..3]);
        Assert.DoesNotContain(vertexLines[3..], line => line.TrimStart().StartsWith("#define", StringComparison.Ordinal));
    }

    [Fact]
    public void VariantsDifferOnlyInTheirSwitches()
    {
        // Cuts off the version line and the nine defines, leaving the body; the vertex header is
        // three lines long.
        string Code(LitFeatures features, int pixel, int vertex) => string.Join('\n', SceneShaderSource.FragmentFor(features, pixel, vertex).Split('\n')[10..]);
        string VertexCode(LitFeatures features, int vertex) => string.Join('\n', SceneShaderSource.VertexFor(features, vertex).Split('\n')[3..]);

        string all = Code(LitFeatures.Count - 1, 8, 4);
        string vertex = VertexCode(LitFeatures.Count - 1, 4);
        // Walks through each combination of feature bits, while the remainders vary the light
        // counts within 0 to 8 and 0 to 4. Combination 17, for example, gets 8 pixel lights and 2
        // vertex lights.
        for (var features = LitFeatures.None; features < LitFeatures.Count; features++)
        {
            Assert.Equal(all, Code(features, (int)features % 9, (int)features % 5));
            Assert.Equal(vertex, VertexCode(features, (int)features % 5));
        }

        // Light counts are fixed by the defines, so neither body may still mention a count by this
        // name.
        Assert.DoesNotContain("LightCount", all + vertex, StringComparison.Ordinal);

        foreach (var name in FragmentSwitches)
        {
            Assert.Contains(name, all, StringComparison.Ordinal);
            // A switch declared as a uniform would be decided at run time, or clash with the
            // define of the same name.
            Assert.DoesNotContain("uniform int " + name, all, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row pairs a vertex line and its guard with the fragment line that reads the value. The
    /// row with nulls is a calculation on the vertex side only.
    /// </summary>
    [Theory]
    [InlineData("out vec4 fragLightSpace;", "#if SHADOWS == 1", "in vec4 fragLightSpace;", "#if SHADOW_MODE != 0")]
    [InlineData("fragLightSpace = lightViewProjection * vec4(world.xyz + n * shadowNormalOffset, 1.0);", "#if SHADOWS == 1", null, null)]
    [InlineData("out vec3 fragVertexLight;", "#if VERTEX_LIGHTS > 0", "in vec3 fragVertexLight;", "#if VERTEX_LIGHTS > 0")]
    [InlineData("fragVertexLight = vl;", "#if VERTEX_LIGHTS > 0", "local = fragVertexLight;", "#if VERTEX_LIGHTS > 0")]
    public void WhatASwitchTurnsOffIsLeftOutOnBothSides(string vertexLine, string vertexGuard, string? fragmentLine, string? fragmentGuard)
    {
        // Each side leaves its part out under its own switch; a mismatch would show only when linking on the machine.
        var inVertex = Around(SceneShaderSource.VertexFor(LitFeatures.None, 0), vertexLine);
        // The lines are found although each switch is off here, because the guards leave them out
        // at compile time and not when the text is built.
        Assert.Equal((vertexGuard, "#endif"), (inVertex[0], inVertex[2]));
        if (fragmentLine is not null)
        {
            var inFragment = Around(SceneShaderSource.FragmentFor(LitFeatures.None, 0, 0), fragmentLine);
            Assert.Equal((fragmentGuard, "#endif"), (inFragment[0], inFragment[2]));
        }
    }

    [Fact]
    public void OnlyTheUnlitFlagIsFlat()
    {
        var vertex = Trimmed(SceneShaderSource.VertexFor(LitFeatures.None, 4));
        var fragment = Trimmed(SceneShaderSource.FragmentFor(LitFeatures.None, 1, 4));

        // The rasteriser's perspective-corrected value of a constant is off in the last bit: a flat colour,
        // emission or gloss would round some pixels the other way.
        Assert.Equal(["flat out float fragUnlitFlag;"], vertex.Where(l => l.StartsWith("flat ", StringComparison.Ordinal)));
        // Comparing the whole filtered list makes a second flat input fail too. The qualifier has
        // to agree with the vertex output of the same name.
        Assert.Equal(["flat in float fragUnlitFlag;"], fragment.Where(l => l.StartsWith("flat ", StringComparison.Ordinal)));
        Assert.Contains("out vec4 fragColor;", vertex);
        Assert.Contains("in vec3 fragEmission;", fragment);
    }

    private static string[] Trimmed(string source) => source.Split('\n').Select(l => l.Trim()).ToArray();

    private static string[] Around(string source, string line)
    {
        var lines = Trimmed(source);
        int at = Array.IndexOf(lines, line);
        // The line must match in full once trimmed; a reworded shader line fails here and is named
        // in the message.
        Assert.True(at > 0, line);

        // The nearest directive above, the line, and the nearest directive below.
        int above = Array.FindLastIndex(lines, at, l => l.StartsWith('#'));
        // Both searches start at the line itself, which is harmless because it is not a directive.
        // An #else or a nested #if in between would be returned instead and fail the caller's
        // comparison.
        int below = Array.FindIndex(lines, at, l => l.StartsWith('#'));
        return [lines[above], lines[at], lines[below]];
    }
}
