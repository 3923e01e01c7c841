/*
 * Checks how lit shader variants are cached and chosen, with no real compiling. LitShaderVariants
 * gets a loader delegate and keys its programs by feature set and by the light counts last given
 * to UseLights, so UseLights has to come before the Get or JoinPass it should affect. The last
 * test covers the step before that: which features SceneRenderer derives from a draw.
 */
using System.Numerics;
using MarketBrawl.Desktop;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop.Tests;

public sealed class LitShaderVariantsTests
{
    [Fact]
    public void EachSetOfSwitchesCompilesOnceWithItsOwnSources()
    {
        var loaded = new List<(string Vertex, string Fragment)>();
        // Stands in for the compiler: it records the sources it was given and returns a program
        // with a new id, 101 for the first, so a repeated load would show in both.
        var variants = new LitShaderVariants((vertex, fragment) =>
        {
            loaded.Add((vertex, fragment));
            return new ShaderProgram(new Shader { Id = (uint)loaded.Count + 100 });
        });

        var sets = new[] { LitFeatures.None, LitFeatures.Opaque | LitFeatures.Textured, LitFeatures.SoftShadows | LitFeatures.Opaque, LitFeatures.Unlit };
        var lights = new[] { (1, 4), (8, 4), (0, 0), (8, 0), (0, 4) };
        var first = new List<ShaderProgram>();
        var expected = new List<(string, string)>();
        foreach (var (pixel, vertex) in lights)
        {
            variants.UseLights(pixel, vertex);
            foreach (var features in sets)
            {
                first.Add(variants.Get(features));
                expected.Add((SceneShaderSource.VertexFor(features, vertex), SceneShaderSource.FragmentFor(features, pixel, vertex)));
            }
        }

        var again = new List<ShaderProgram>();
        // Going back in reverse order means each lookup follows a change of lights, so a cache
        // that kept only the latest counts would load again.
        foreach (var (pixel, vertex) in lights.Reverse())
        {
            variants.UseLights(pixel, vertex);
            // Each group goes in at the front, which undoes the reversal and lets the list be
            // compared with the first one.
            again.InsertRange(0, sets.Select(variants.Get));
        }

        Assert.Equal(first, again);
        Assert.Equal(first.Count, first.Select(p => p.Id).Distinct().Count());
        // Checked after both rounds: 5 light settings times 4 feature sets make 20 loads, and the
        // second round must add none.
        Assert.Equal(expected, loaded);
    }

    [Fact]
    public void AVariantJoinsEachPassOnce()
    {
        // The loader throws, so joining a pass must not compile anything.
        var variants = new LitShaderVariants((_, _) => throw new InvalidOperationException("no compiling here"));

        Assert.True(variants.JoinPass(LitFeatures.Opaque, 1));
        Assert.False(variants.JoinPass(LitFeatures.Opaque, 1));
        Assert.True(variants.JoinPass(LitFeatures.Unlit, 1));
        // New light counts select another variant, so the same features may join pass 1 once more.
        variants.UseLights(1, 4);
        Assert.True(variants.JoinPass(LitFeatures.Opaque, 1));
        Assert.False(variants.JoinPass(LitFeatures.Opaque, 1));
        Assert.True(variants.JoinPass(LitFeatures.Opaque, 2));
    }

    /// <summary>
    /// The accepted ranges are 0 to 8 pixel lights and 0 to 4 vertex lights; each row steps just
    /// outside one end.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(9, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 5)]
    public void LightCountsBeyondTheShadersArraysAreRefused(int pixel, int vertex)
    {
        var variants = new LitShaderVariants((_, _) => throw new InvalidOperationException("no compiling here"));

        Assert.Throws<ArgumentOutOfRangeException>(() => variants.UseLights(pixel, vertex));
    }

    /// <summary>
    /// The unlit flag travels in the W component of Emission. Flags 1 and 2 both give Unlit,
    /// whatever the blend, while only the Opaque blend adds the Opaque feature; cut-out does not.
    /// </summary>
    [Theory]
    [InlineData(BlendClass.Opaque, 0f, (int)LitFeatures.Opaque)]
    [InlineData(BlendClass.Opaque, 1f, (int)(LitFeatures.Opaque | LitFeatures.Unlit))]
    [InlineData(BlendClass.Cutout, 0f, (int)LitFeatures.None)]
    [InlineData(BlendClass.Fade, 1f, (int)LitFeatures.Unlit)]
    [InlineData(BlendClass.Fade, 2f, (int)LitFeatures.Unlit)]
    [InlineData(BlendClass.Additive, 2f, (int)LitFeatures.Unlit)]
    [InlineData(BlendClass.Transparent, 0f, (int)LitFeatures.None)]
    public void ADrawSpecialisesOnlyWhatItsWholeRunShares(BlendClass blend, float unlitFlag, int expected)
    {
        // Cut-out and blended draws keep the generic discard and alpha; lit draws keep the runtime unlit test.
        var item = new DrawItem { Blend = blend, Emission = new Vector4(0.5f, 0.2f, 0f, unlitFlag) };

        Assert.Equal((LitFeatures)expected, SceneRenderer.DrawFeatures(in item));
    }
}
