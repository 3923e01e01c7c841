using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class FrameStatisticsTests
{
    [Fact]
    public void PercentilesAreTakenOverTheSlidingWindowOnly()
    {
        var stats = new FrameStatistics(windowSize: 100);
        for (int i = 0; i < 100; i++)
        {
            stats.Record(1f);
        }

        // 100 new frames of 1..100 ms push every old one out.
        for (int i = 1; i <= 100; i++)
        {
            stats.Record(i / 1000f);
        }

        Assert.Equal((0.050f, 0.095f, 0.099f), (stats.Median, stats.P95, stats.P99));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void ImpossibleFrameTimesAreIgnored(float seconds)
    {
        var stats = new FrameStatistics(windowSize: 4);
        stats.Record(0.015625f);

        stats.Record(seconds);

        Assert.Equal((1, 0.015625f), (stats.Samples, stats.P99));
    }
}
