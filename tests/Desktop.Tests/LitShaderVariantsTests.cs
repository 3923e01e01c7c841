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
        var variants = new LitShaderVariants((vertex, fragment) =>
        {
            loaded.Add((vertex, fragment));
            return new ShaderProgram(new Shader { Id = (uint)loaded.Count + 100 });
        });

        var sets = new[] { LitFeatures.None, LitFeatures.Opaque | LitFeatures.Textured, LitFeatures.SoftShadows | LitFeatures.Opaque, LitFeatures.Unlit };
        var first = sets.Select(variants.Get).ToArray();
        var again = sets.Reverse().Select(variants.Get).Reverse().ToArray();

        Assert.Equal(first, again);
        Assert.Equal(sets.Length, first.Select(p => p.Id).Distinct().Count());
        Assert.Equal(sets.Select(f => (SceneShaderSource.VertexFor(f), SceneShaderSource.FragmentFor(f))), loaded);
    }

    [Fact]
    public void AVariantJoinsEachPassOnce()
    {
        var variants = new LitShaderVariants((_, _) => throw new InvalidOperationException("no compiling here"));

        Assert.True(variants.JoinPass(LitFeatures.Opaque, 1));
        Assert.False(variants.JoinPass(LitFeatures.Opaque, 1));
        Assert.True(variants.JoinPass(LitFeatures.Unlit, 1));
        Assert.True(variants.JoinPass(LitFeatures.Opaque, 2));
    }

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
