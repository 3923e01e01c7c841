using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class LitShaderSourceTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(1, 1, 0, 0, 0, 0)]
    [InlineData(2 | 4, 2, 1, 0, 0, 0)]
    [InlineData(8 | 32, 0, 0, 1, 0, 1)]
    [InlineData(16 | 1 | 8, 1, 0, 1, 1, 0)]
    [InlineData(63, 2, 1, 1, 1, 1)]
    public void EachSwitchBecomesAConstantRightAfterTheVersion(int features, int shadows, int softParticles, int reflections, int textured, int glossy)
    {
        var lines = SceneShaderSource.FragmentFor((LitFeatures)features).Split('\n');

        Assert.Equal("#version 330", lines[0]);
        Assert.Equal(
            new[]
            {
                $"#define SHADOW_MODE {shadows}",
                $"#define SOFT_PARTICLES {softParticles}",
                $"#define REFLECTIONS {reflections}",
                $"#define TEXTURED {textured}",
                $"#define GLOSSY {glossy}",
            },
            lines[1..6]);
        Assert.DoesNotContain(lines[6..], line => line.TrimStart().StartsWith("#define", StringComparison.Ordinal));
    }

    [Fact]
    public void VariantsDifferOnlyInTheirSwitches()
    {
        string Code(LitFeatures features) => string.Join('\n', SceneShaderSource.FragmentFor(features).Split('\n')[6..]);

        string all = Code(LitFeatures.Count - 1);
        for (var features = LitFeatures.None; features < LitFeatures.Count; features++)
        {
            Assert.Equal(all, Code(features));
        }

        foreach (var name in new[] { "SHADOW_MODE", "SOFT_PARTICLES", "REFLECTIONS", "TEXTURED", "GLOSSY" })
        {
            Assert.Contains(name, all, StringComparison.Ordinal);
            Assert.DoesNotContain("uniform int " + name, all, StringComparison.Ordinal);
        }
    }
}
