/*
 * Checks how the tuner repairs limits that are out of range or contradict each other. Each test
 * writes bad values through the API with automatic levelling off, runs frames and reads the same
 * properties back, so the repair is seen in the stored limits themselves.
 */
namespace MarketBrawl.Quality.Tests;

public sealed class ClampTests
{
    [Fact]
    public void MaximaBelowTheirMinimaAreRaisedWithinOneFrame()
    {
        var rig = new TunerRig(q => q.autoLevel = false);
        var api = rig.Api;
        // A minimum is brought up to its floor first and the maximum then to that minimum: 0 and
        // -10 become 1 and 1. The shadow minimum of 40 is valid, so only its maximum moves, from
        // 30 to 40.
        api.MinCameraRenderDistance = 0f;
        api.MaxCameraRenderDistance = -10f;
        api.MinShadowDistance = 40f;
        api.MaxShadowDistance = 30f;
        api.MinPixelLightCount = 0;
        api.MaxPixelLightCount = -3;
        api.MinLodBias = 0f;
        api.MaxLodBias = 0f;
        api.MinDetailDistance = -5f;
        api.MaxDetailDistance = -10f;
        api.aggressiveness = 500;
        api.deadZone = 0;
        api.currentLevel = -2f;

        rig.Step();

        Assert.Equal((1f, 1f), (api.MinCameraRenderDistance, api.MaxCameraRenderDistance));
        Assert.Equal((40f, 40f), (api.MinShadowDistance, api.MaxShadowDistance));
        Assert.Equal((1, 1), (api.MinPixelLightCount, api.MaxPixelLightCount));
        Assert.Equal((0.01f, 0.01f), (api.MinLodBias, api.MaxLodBias));
        Assert.Equal((0f, 0f), (api.MinDetailDistance, api.MaxDetailDistance));
        Assert.Equal((100, 1), (api.aggressiveness, api.deadZone));
        Assert.Equal(0f, api.currentLevel);
    }

    [Fact]
    public void RangeLimitsThatAreNotNumbersFallBackToTheirFloors()
    {
        var rig = new TunerRig(q => q.autoLevel = false);
        rig.Api.MinShadowDistance = float.NaN;
        rig.Api.MaxLodBias = float.NaN;

        // A full cycle is run so that the LOD slot also applies the repaired limit; with both ends
        // at 0.3 the bias is 0.3 at any level.
        rig.Frames(15);

        Assert.Equal(1f, rig.Api.MinShadowDistance);
        Assert.Equal(200f, rig.Api.MaxShadowDistance);
        Assert.Equal(0.3f, rig.Api.MaxLodBias);
        Assert.Equal(0.3f, rig.Quality.LodBias);
    }

    [Fact]
    public void EnumeratedMaximaAreRaisedOnlyToMembersAndMinimaAreLeftAlone()
    {
        var rig = new TunerRig(q => q.autoLevel = false);
        var api = rig.Api;
        api.minShadowResolution = Qorvi.ShadowResolutions.High;
        api.maxShadowResolution = Qorvi.ShadowResolutions.Low;
        // 9 is no member of the enum, so the maximum is not raised to it and stays at Two, and the
        // minimum keeps its 9.
        api.minAntiAliasing = (Qorvi.AntiAliasingLevels)9;
        api.maxAntiAliasing = Qorvi.AntiAliasingLevels.Two;
        api.minGlobalTexureLimit = Qorvi.GlobalTextureLimits.Half;
        api.maxGlobalTexureLimit = (Qorvi.GlobalTextureLimits)(-1);
        api.minShadowType = Qorvi.ShadowTypes.HardAndSoft;
        api.maxShadowType = Qorvi.ShadowTypes.Hard;

        rig.Step();

        Assert.Equal(Qorvi.ShadowResolutions.High, api.maxShadowResolution);
        Assert.Equal((Qorvi.AntiAliasingLevels)9, api.minAntiAliasing);
        Assert.Equal(Qorvi.AntiAliasingLevels.Two, api.maxAntiAliasing);
        Assert.Equal(Qorvi.GlobalTextureLimits.Half, api.maxGlobalTexureLimit);
        Assert.Equal(Qorvi.ShadowTypes.HardAndSoft, api.maxShadowType);
    }
}
