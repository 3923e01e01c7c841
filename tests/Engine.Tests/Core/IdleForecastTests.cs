/*
 * Checks that IdleForecast predicts, for each pass body, the gap between the end of its last run
 * and the start of whichever run came next. A clock kept by hand in "now" makes the gaps exact.
 * RunStarting both closes the gap of the run before it and returns the forecast for its own body,
 * so starts and ends have to alternate.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class IdleForecastTests
{
    [Fact]
    public void EachBodyIsForecastTheIdleTimeThatFollowedItsLastRun()
    {
        var forecast = new IdleForecast();
        Action<int, int> steer = (_, _) => { }, push = (_, _) => { }, pose = (_, _) => { };
        long now = 1_000;

        // One frame: three passes close together, then a long wait before the next frame's first.
        foreach (var (body, forecastOf) in new[] { (steer, 0L), (push, 0L), (pose, 0L) })
        {
            Assert.Equal(IdleForecast.Unknown, forecast.RunStarting(body, now));
            forecast.RunEnded(body, now += 10);
            now += body == pose ? 5_000 : 20;
        }

        // The steering ended at 1010 and the push began at 1030, hence 20. This start, at 6070,
        // also closes the gap of 5000 after the pose, which ended at 1070.
        Assert.Equal(20, forecast.RunStarting(steer, now));
        forecast.RunEnded(steer, now += 10);
        Assert.Equal(20, forecast.RunStarting(push, now += 30));
        forecast.RunEnded(push, now += 10);
        Assert.Equal(5_000, forecast.RunStarting(pose, now += 20));

        // The steering's wait this frame was 30: that is what is forecast for it now.
        forecast.RunEnded(pose, now += 10);
        Assert.Equal(30, forecast.RunStarting(steer, now += 7_000));
    }

    [Fact]
    public void BodiesBeyondWhatItKeepsPushOutTheOldestNotTheLatest()
    {
        var forecast = new IdleForecast();
        // Capturing i gives each delegate a closure of its own; without it they would all be equal
        // and count as one body.
        var bodies = Enumerable.Range(0, 17).Select(i => new Action<int, int>((_, _) => GC.KeepAlive(i))).ToArray();
        long now = 0;
        foreach (var body in bodies.Append(bodies[0]))
        {
            forecast.RunStarting(body, now);
            forecast.RunEnded(body, now += 1);
            now += 100;
        }

        // The seventeenth body pushed out the first, and running the first again pushed out the
        // second. The latest keeps its gap of 100.
        Assert.Equal(IdleForecast.Unknown, forecast.RunStarting(bodies[1], now));
        Assert.Equal(100, forecast.RunStarting(bodies[16], now));
    }
}
