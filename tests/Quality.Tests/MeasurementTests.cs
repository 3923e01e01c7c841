/*
 * Checks how the tuner turns frame times into the rates rawFps, adjFps and avgFps, and that odd
 * frame times or list lengths cannot upset the level. Each test builds a TunerRig, usually warms
 * it up so smoothing has converged, then steps chosen frame times and compares the results.
 * Expected values follow one recurrence: the smoothed time becomes the mean of itself and the new
 * frame time, and the raw rate is its inverse.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

public sealed class MeasurementTests
{
    [Fact]
    public void SmoothedFrameTimeStartsAtZeroSoTheFirstFramesReadHigh()
    {
        var rig = new TunerRig(q => q.autoLevel = false);

        // From zero, (0 + 1/64) / 2 = 1/128 s, which reads as 128 per second.
        rig.Step();
        Assert.Equal(128f, rig.Tuner.rawFps);
        Assert.Equal(128f, rig.Tuner.adjFps);
        Assert.Equal(128f, rig.Tuner.avgFps);

        // (1/128 + 1/64) / 2 = 3/256 s, so raw falls to 85.33 while adjFps stays at the higher
        // reading, 128.
        rig.Step();
        Assert.Equal(256f / 3f, rig.Tuner.rawFps);
        Assert.Equal(128f, rig.Tuner.adjFps);
        Assert.Equal((128f + 256f / 3f) / 2f, rig.Tuner.avgFps);

        rig.WarmUp();
        Assert.Equal(64f, rig.Tuner.rawFps);
        Assert.Equal(64f, rig.Tuner.adjFps);
        Assert.Equal(64f, rig.Tuner.avgFps);
    }

    [Fact]
    public void ListKeepsTheNewestValuesAndDropsAtMostOnePerFrame()
    {
        var rig = new TunerRig(q =>
        {
            q.autoLevel = false;
            q.fpsListLength = 3;
        });
        rig.WarmUp(1f / 32f);

        // Three frames at a steady 1/64 s after a long run at 1/32 s: 42.67, 51.2, 56.89 per second.
        rig.Frames(3);
        float a = 1f / ((1f / 32f + 1f / 64f) * 0.5f);
        float b = 1f / ((1f / a + 1f / 64f) * 0.5f);
        float c = 1f / ((1f / b + 1f / 64f) * 0.5f);
        Assert.Equal(c, rig.Tuner.rawFps);
        Assert.Equal(c, rig.Tuner.adjFps);
        Assert.Equal((a + b + c) / 3f, rig.Tuner.avgFps, 4);

        // A shorter length does not cut the list at once: one value in, one out.
        rig.Tuner.fpsListLength = 1;
        // The list still averages three values after this frame: a leaves as d enters.
        rig.Step();
        float d = 1f / ((1f / c + 1f / 64f) * 0.5f);
        Assert.Equal((b + c + d) / 3f, rig.Tuner.avgFps, 4);
    }

    [Fact]
    public void FrameRateIsMeasuredInRealTimeSoAPausedGameDoesNotRaiseTheLevel()
    {
        var rig = new TunerRig();
        rig.WarmUp();
        // With the target equal to the true rate the error is zero, so only a misread rate could
        // move the level.
        rig.Tuner.DesiredFps = 64;
        rig.Tuner.currentLevel = 0.4f;
        rig.Runtime.Clock.TimeScale = 0f;

        rig.Frames(400);

        Assert.Equal(64f, rig.Tuner.rawFps);
        Assert.Equal(64f, rig.Tuner.adjFps);
        Assert.Equal(0.4f, rig.Tuner.currentLevel);
    }

    [Fact]
    public void FramesThatTookNoTimeLeaveTheRatesTheLevelAndTheStoreAlone()
    {
        var rig = new TunerRig();
        rig.WarmUp();
        rig.Tuner.isSettled = true;
        rig.Tuner.DesiredFps = 60;
        // 64 against 60 is headroom of 4, well past this narrow zone, so a normal frame would move
        // the level.
        rig.Tuner.deadZone = 1;
        rig.Step();
        float level = rig.Tuner.currentLevel;
        int saves = rig.Storage.SaveCount;

        // If zero times were smoothed in, the rate would double each frame and overflow a float
        // after 122 of them.
        rig.Frames(500, 0f);

        Assert.True(float.IsFinite(rig.Tuner.rawFps));
        Assert.Equal(64f, rig.Tuner.rawFps);
        Assert.Equal(64f, rig.Tuner.avgFps);
        Assert.Equal(level, rig.Tuner.currentLevel);
        Assert.Equal(saves, rig.Storage.SaveCount);
        Assert.True(float.IsFinite(rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey, 0f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ListLengthBelowOneStillGivesAFiniteMean(int length)
    {
        var rig = new TunerRig(q => q.fpsListLength = length);

        rig.Frames(20);

        Assert.True(float.IsFinite(rig.Tuner.avgFps));
        // A length below one behaves as a list of one, so mean and raw rate agree.
        Assert.Equal(rig.Tuner.rawFps, rig.Tuner.avgFps);
        Assert.Equal(rig.Tuner.rawFps, rig.Tuner.adjFps);
        Assert.InRange(rig.Tuner.currentLevel, 0f, 1f);
    }
}
