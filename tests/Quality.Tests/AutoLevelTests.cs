using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

/// <summary>Levelling at an exact measured 64 frames per second, driven by the raw rate.</summary>
public sealed class AutoLevelTests
{
    private static TunerRig AtSixtyFour(int desired, int deadZone, bool settledBefore, float level = 0.5f)
    {
        var rig = new TunerRig(q =>
        {
            q.fpsType = Qorvi.FPSTypes.Raw;
            q.saveLevelToConfig = false;
        });
        rig.WarmUp();
        rig.Tuner.DesiredFps = desired;
        rig.Tuner.deadZone = deadZone;
        rig.Tuner.settleDeadZone = 10f;
        rig.Tuner.isSettled = settledBefore;
        rig.Tuner.currentLevel = level;
        return rig;
    }

    [Theory]
    // Inside the dead zone the state is kept, whichever it was (69 - 64 = 5 is exactly the zone).
    [InlineData(69, 5, true, true)]
    [InlineData(69, 5, false, false)]
    // Outside the zone but within zone + settle band: settles (79 - 64 = 15 is exactly the band).
    [InlineData(79, 5, false, true)]
    [InlineData(80, 5, true, false)]
    // Headroom above the target unsettles, but only past 0.2 x zone (63 + 1 = 64 is not past it).
    [InlineData(63, 5, true, true)]
    [InlineData(62, 5, true, false)]
    public void SettleRulesAtTheirExactThresholds(int desired, int deadZone, bool settledBefore, bool settledAfter)
    {
        var rig = AtSixtyFour(desired, deadZone, settledBefore);

        rig.Step();

        Assert.Equal(settledAfter, rig.Tuner.isSettled);
        float expected = settledAfter ? 0.5f : 0.5f + (64f - desired) * 15 * 0.00001f;
        Assert.Equal(expected, rig.Tuner.currentLevel);
    }

    [Fact]
    public void HeadroomAtTheTopLevelDoesNotUnsettle()
    {
        var rig = AtSixtyFour(desired: 50, deadZone: 5, settledBefore: false, level: 1f);

        rig.Step();

        Assert.True(rig.Tuner.isSettled);
        Assert.Equal(1f, rig.Tuner.currentLevel);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void OneSlowFrameUnsettlesOnlyWhenTheAverageIsOutOfTheBandToo(int listLength, bool settledAfter)
    {
        var rig = new TunerRig(q =>
        {
            q.fpsType = Qorvi.FPSTypes.Raw;
            q.saveLevelToConfig = false;
            q.fpsListLength = listLength;
        });
        rig.WarmUp();
        rig.Tuner.DesiredFps = 60;

        // 1/4 s reads as about 7.5 per second; with three 64s the mean is about 49.9, 10.1 from the target.
        rig.Step(0.25f);

        Assert.Equal(settledAfter, rig.Tuner.isSettled);
    }

    [Fact]
    public void LevelStepIsRateErrorTimesAggressivenessAndIsClampedInTheSameFrame()
    {
        var rig = AtSixtyFour(desired: 20, deadZone: 5, settledBefore: false, level: 0.999f);
        rig.Tuner.aggressiveness = 100;

        rig.Step();

        // 0.999 + 44 x 100 x 0.00001 = 1.043, brought back to 1 before any setting reads it.
        Assert.Equal(1f, rig.Tuner.currentLevel);
    }

    [Fact]
    public void SlowMachineDrivesTheLevelDownUntilTheRateIsReached()
    {
        var rig = new TunerRig(q => q.saveLevelToConfig = false);
        rig.WarmUp(1f / 16f);
        rig.Tuner.DesiredFps = 60;

        rig.Frames(2000, 1f / 16f);

        Assert.Equal(0f, rig.Tuner.currentLevel);
        Assert.False(rig.Tuner.isSettled);
        Assert.Equal(ShadowMode.Off, rig.Quality.Shadows);
        Assert.Equal(1, rig.Quality.PixelLightCount);
    }

    [Fact]
    public void WithAutoLevelOffOnlyOutsideWritesMoveTheLevelAndSettingsStillFollow()
    {
        var rig = new TunerRig(q => q.autoLevel = false);
        rig.Frames(200, 1f / 16f);
        Assert.Equal(0.5f, rig.Tuner.currentLevel);

        rig.Api.currentLevel = 1f;
        rig.Frames(15);

        Assert.Equal(1f, rig.Tuner.currentLevel);
        Assert.Equal(200f, rig.Quality.ShadowDistance);
        Assert.Equal(15, rig.Quality.PixelLightCount);
    }
}
