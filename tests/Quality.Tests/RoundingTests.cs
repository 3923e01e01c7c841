/*
 * Pins the quality settings that result from a given level, above all at rounding halves and
 * on/off thresholds. Each test builds a rig, possibly changing switches before creation, and calls
 * HoldLevel, which turns automatic levelling off and runs 30 frames so that the settings catch up.
 * The assertions then read the runtime's quality settings.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

public sealed class RoundingTests
{
    /// <summary>
    /// The shadow map column tells the rounding modes apart. Over four steps, 0.625 x 4 = 2.5 goes
    /// to 2 (Medium) and 0.875 x 4 = 3.5 goes to 4 (VeryHigh). At 0.125 the product 0.5 goes to 0,
    /// which turns shadows off. Pixel lights at 0.25 fit 14 x 0.25 = 3.5, rounded to 4, plus the
    /// minimum of 1.
    /// </summary>
    [Theory]
    // level, anti-aliasing samples, pixel lights, texture limit, shadows, shadow map
    [InlineData(0f, 0, 1, 2, ShadowMode.Off, ShadowMapResolution.Medium)]
    [InlineData(0.125f, 0, 3, 2, ShadowMode.Off, ShadowMapResolution.Medium)]
    [InlineData(0.25f, 2, 5, 2, ShadowMode.HardAndSoft, ShadowMapResolution.Low)]
    [InlineData(0.375f, 2, 6, 1, ShadowMode.HardAndSoft, ShadowMapResolution.Medium)]
    [InlineData(0.5f, 4, 8, 1, ShadowMode.HardAndSoft, ShadowMapResolution.Medium)]
    [InlineData(0.625f, 4, 10, 1, ShadowMode.HardAndSoft, ShadowMapResolution.Medium)]
    [InlineData(0.875f, 8, 13, 0, ShadowMode.HardAndSoft, ShadowMapResolution.VeryHigh)]
    [InlineData(1f, 8, 15, 0, ShadowMode.HardAndSoft, ShadowMapResolution.VeryHigh)]
    public void SteppedSettingsRoundHalvesToEven(float level, int samples, int lights, int textureLimit, ShadowMode shadows, ShadowMapResolution map)
    {
        var rig = new TunerRig();

        rig.HoldLevel(level);

        Assert.Equal(samples, rig.Quality.AntiAliasingSamples);
        Assert.Equal(lights, rig.Quality.PixelLightCount);
        Assert.Equal(textureLimit, rig.Quality.TextureMipLimit);
        Assert.Equal(shadows, rig.Quality.Shadows);
        Assert.Equal(map, rig.Quality.ShadowResolution);
    }

    [Fact]
    public void ReferenceRowAtTheMiddleLevel()
    {
        var rig = new TunerRig();

        rig.HoldLevel(0.5f);

        // Distance and detail bias are not rounded to whole steps, unlike the settings in the
        // table above.
        Assert.Equal(112.5f, rig.Quality.ShadowDistance);
        Assert.Equal(0.75f, rig.Quality.LodBias);
        Assert.True(rig.Quality.SoftParticles);
        Assert.True(rig.Quality.RealtimeReflectionProbes);
        Assert.False(rig.Quality.SoftVegetation);
    }

    /// <summary>
    /// Reflection probes run opposite to the other two: on at low levels up to and including 0.7,
    /// off just above it.
    /// </summary>
    [Theory]
    // Exactly at a threshold: soft particles and vegetation off, reflection probes on.
    [InlineData(0.25f, false, true, false)]
    [InlineData(0.6f, true, true, false)]
    [InlineData(0.7f, true, true, true)]
    [InlineData(0.7001f, true, false, true)]
    [InlineData(0.1f, false, true, false)]
    public void OnOffSettingsAtTheirThresholds(float level, bool softParticles, bool probes, bool softVegetation)
    {
        var rig = new TunerRig();

        rig.HoldLevel(level);

        Assert.Equal(softParticles, rig.Quality.SoftParticles);
        Assert.Equal(probes, rig.Quality.RealtimeReflectionProbes);
        Assert.Equal(softVegetation, rig.Quality.SoftVegetation);
    }

    [Theory]
    [InlineData(0f, ShadowMode.Off)]
    [InlineData(0.5f, ShadowMode.HardOnly)]
    [InlineData(0.75f, ShadowMode.HardAndSoft)]
    public void ShadowTypeNarrowsShadowsButTheResolutionRangeDecidesWhetherTheyAreOn(float level, ShadowMode expected)
    {
        var rig = new TunerRig(q =>
        {
            q.ShadowType = true;
            // With this switch off the map stays at Medium at every level tested, yet level 0
            // still turns shadows off.
            q.ShadowResolution = false;
        });

        rig.HoldLevel(level);

        Assert.Equal(expected, rig.Quality.Shadows);
        Assert.Equal(ShadowMapResolution.Medium, rig.Quality.ShadowResolution);
    }

    [Fact]
    public void OutOfRangeShadowStepsLogTheirErrorsAndChangeNothing()
    {
        var rig = new TunerRig(q =>
        {
            q.ShadowType = true;
            // Debug output is off, so the errors expected below must be logged regardless of it.
            q.doDebug = false;
            // The casts give minimums outside the named steps, so the computed step matches no
            // known case and the current shadow settings must stay.
            q.minShadowType = (Qorvi.ShadowTypes)5;
            q.minShadowResolution = (Qorvi.ShadowResolutions)7;
        });

        rig.HoldLevel(0.5f);

        Assert.True(rig.Log.Contains("Qorvi: Ummm shadow type error. This message should never appear so please contact me about it.", LogLevel.Error));
        Assert.True(rig.Log.Contains("Qorvi: Ummm shadow quality error. This message should never appear so please contact me about it.", LogLevel.Error));
        Assert.Equal(ShadowMode.HardAndSoft, rig.Quality.Shadows);
        Assert.Equal(ShadowMapResolution.Medium, rig.Quality.ShadowResolution);
    }
}
