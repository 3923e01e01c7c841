/*
 * Drives the clock through a headless host with chosen frame lengths and checks what it makes of
 * them. The cases cover how many fixed steps a frame runs, when a new time scale takes hold, and
 * how extreme or invalid frame lengths are limited. FixedCounter is the probe that records fixed
 * steps from inside the runtime.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Time;

public sealed class GameClockTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void OnFixedStep()
        {
            Steps++;
            // Read inside the step, where Delta has to be the fixed 0.02 even if the frame is
            // longer or scaled.
            SeenDelta = Time.Delta;
        }
    }

    /// <summary>
    /// The expected count is scale times delta divided by 0.02: 1 × 0.1 gives 5 steps, 2 × 0.02
    /// gives 2, and scale 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 1)]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(2f, 0.02f, 2)]
    public void FixedStepsFollowScaledTime(float scale, float delta, int expected)
    {
        var host = new HeadlessHost(rethrow: true);
        var counter = host.Runtime.CreateObject("c").AddComponent<FixedCounter>();
        host.Step(0.5f);
        // Drops the steps of the frame before, which ran at the initial scale.
        counter.Steps = 0;
        host.Runtime.Clock.TimeScale = scale;
        host.Step(delta);
        Assert.Equal(expected, counter.Steps);
        if (expected > 0)
        {
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    [Fact]
    public void ATimeScaleChangeAppliesFromTheNextFrame()
    {
        var host = new HeadlessHost();
        var clock = host.Runtime.Clock;
        host.Step(0.25f);
        clock.TimeScale = 0f;
        // The frame already begun keeps its delta. Only the next one becomes 0, while unscaled and
        // real time go on to 0.25 and 0.5.
        Assert.Equal(0.25f, clock.Delta);
        host.Step(0.25f);
        Assert.Equal(0f, clock.Delta);
        Assert.Equal(0.25f, clock.UnscaledDelta);
        Assert.Equal(0.25, clock.GameTimeExact, 6);
        Assert.Equal(0.5, clock.RealTimeExact, 6);
        Assert.Equal(2, clock.FrameCount);
    }

    /// <summary>
    /// A frame of 5 s is cut to a third of a second. Negative, NaN and infinite lengths become 0,
    /// so infinity is not treated as a very long frame.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void TheFrameDeltaIsClampedAndBadValuesCountAsZero(float delta, float expected)
    {
        var host = new HeadlessHost();
        host.Step(delta);
        Assert.Equal(expected, host.Runtime.Clock.UnscaledDelta, 5);
    }
}
