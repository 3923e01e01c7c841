/*
 * Checks that tuner frames allocate no memory, with custom entries and a camera in play. The first
 * case settles (32 against 40); the second runs at 64 against 60.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData(40, 1f / 32f)]
    [InlineData(60, 1f / 64f)]
    public void TunerFramesAllocateNothingSettledOrMoving(int desired, float frame)
    {
        var rig = new TunerRig(q =>
        {
            q.DesiredFps = desired;
            q.doDebug = false;
        });
        var target = rig.Runtime.CreateObject("Fx");
        target.AddComponent<Probe>();
        rig.Api.addCustom_callFunction(target, 0.1f, "Poke", QorviCustom.thresholdDirection.CallAbove, callOnce: false);
        rig.Api.addCustom_enableDisable(rig.Runtime.CreateObject("Bushes"), 0.2f);
        rig.Runtime.CreateObject("Camera").AddComponent<Camera>();
        rig.Api.autoReloadCamsTerrains();
        // Warm-up lets one-time work, such as the first save after settling, finish before
        // counting starts.
        rig.Frames(120, frame);

        long before = ThreadAllocations.Start();
        rig.Frames(150, frame);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
    }
}
