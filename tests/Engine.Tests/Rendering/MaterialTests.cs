/*
 * Checks how a material turns its named properties, keywords and render queue into the way it is
 * drawn, and when a change counts as one. Blend, EffectiveRenderQueue and WritesDepth are read
 * straight after the setters, whereas the Drawn values are a kept state that is read after
 * RefreshDrawState. Copies must be independent of their source in both respects.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    // The four rendering modes as the game sets them: blend factors, depth write, keywords, queue.
    [Theory]
    [InlineData(1, 0, 1, false, false, false, -1, BlendClass.Opaque, Material.OpaqueQueue, true)]
    [InlineData(1, 0, 1, true, false, false, 2450, BlendClass.Cutout, 2450, true)]
    [InlineData(5, 10, 0, false, true, false, 3000, BlendClass.Fade, 3000, false)]
    [InlineData(1, 10, 0, false, false, true, 3000, BlendClass.Transparent, 3000, false)]
    public void TheBlendPropertiesKeywordsAndQueueDecideHowItIsDrawn(
        int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue, BlendClass expected, int expectedQueue, bool writesDepth)
    {
        var material = new Material("m");
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", zWrite);
        SetKeyword(material, "_ALPHATEST_ON", alphaTest);
        SetKeyword(material, "_ALPHABLEND_ON", alphaBlend);
        SetKeyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        // -1 means unset: the first row then falls back to the queue of its blend class, while in
        // the other rows the set number is the effective one.
        material.RenderQueue = queue;

        Assert.Equal((expected, expectedQueue, writesDepth), (material.Blend, material.EffectiveRenderQueue, material.WritesDepth));
    }

    [Fact]
    public void AnUnsetQueueIsTheShaderDefaultOfItsBlendClass()
    {
        var material = new Material("m");
        material.EnableKeyword("_ALPHATEST_ON");

        // RenderQueue itself still reads -1; only the effective queue follows the keyword.
        Assert.Equal((-1, Material.CutoutQueue), (material.RenderQueue, material.EffectiveRenderQueue));
    }

    [Fact]
    public void SettingAValueItAlreadyHasDoesNotCountAsAChange()
    {
        var material = new Material("m");
        material.SetFloat("_RotationAngle", 30f);
        material.EnableKeyword("_ALPHABLEND_ON");
        material.RenderQueue = 3000;
        // Read after the first round of setters, so the identical second round must leave it as it
        // is.
        int version = material.Version;

        material.SetFloat("_RotationAngle", 30f);
        material.EnableKeyword("_ALPHABLEND_ON");
        material.RenderQueue = 3000;

        Assert.Equal(version, material.Version);
    }

    [Fact]
    public void ACopyHasItsOwnProperties()
    {
        var original = new Material("m", Color.Red) { MainTexture = new Texture("t", 2, 2) };
        original.SetFloat("_Cutoff", 0.3f);
        var copy = new Material(original);

        // Changed after the copy was made, so a property table shared by the two would show up in
        // the original.
        copy.SetFloat("_Cutoff", 0.9f);
        copy.Color = Color.Green;

        Assert.Equal((0.3f, Color.Red), (original.AlphaCutoff, original.Color));
        // The texture is the exception: both materials refer to the same instance.
        Assert.Same(original.MainTexture, copy.MainTexture);
    }

    private static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            // Called even for a keyword that was never enabled, which has to be harmless.
            material.DisableKeyword(keyword);
        }
    }

    [Fact]
    public void TheKeptDrawStateFollowsEveryChangeOfTheMaterial()
    {
        var material = new Material("m", Color.White);
        material.RefreshDrawState();
        Assert.Equal((BlendClass.Opaque, true, 0f, Material.OpaqueQueue), (material.DrawnBlend, material.DrawnWritesDepth, material.DrawnGloss, material.DrawnQueue));

        material.EnableKeyword("_ALPHATEST_ON");
        material.SetFloat("_Cutoff", 0.3f);
        // Above the range on purpose: the kept gloss is expected to be held at 1.
        material.SetFloat("_Glossiness", 1.5f);
        // Overrides the depth write that the cutout row of the table above has with a value of 1.
        material.SetInt("_ZWrite", 0);
        material.RefreshDrawState();
        Assert.Equal((BlendClass.Cutout, false, 0.3f, 1f, Material.CutoutQueue), (material.DrawnBlend, material.DrawnWritesDepth, material.DrawnCutoff, material.DrawnGloss, material.DrawnQueue));

        var copy = new Material(material);
        // The source was already refreshed. A copy that took over its kept state as up to date
        // would still show the cutout queue here instead of 2100.
        copy.RenderQueue = 2100;
        copy.RefreshDrawState();
        Assert.Equal((BlendClass.Cutout, 2100), (copy.DrawnBlend, copy.DrawnQueue));
        // The other direction: the copy's new queue must not reach the source.
        material.RefreshDrawState();
        Assert.Equal(Material.CutoutQueue, material.DrawnQueue);
    }
}
