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

    [Fact]
    public void TheOnScreenFiguresFollowTheLastFewSecondsOnly()
    {
        var stats = new FrameStatistics(windowSize: 240);

        // Two seconds of slow frames, then four seconds of fast ones: the recent median is the fast one.
        for (int i = 0; i < 16; i++)
        {
            stats.Record(0.125f);
        }

        for (int i = 0; i < 256 && stats.Samples < 240; i++)
        {
            stats.Record(0.015625f);
        }

        Assert.Equal(0.015625f, stats.RecentMedian);
        Assert.Equal(192, stats.RecentSamples);
        Assert.Equal(0.125f, stats.P99);

        // A slow second now shows at once in the recent figures, not only in the whole window's.
        for (int i = 0; i < 8; i++)
        {
            stats.Record(0.125f);
        }

        Assert.Equal(0.125f, stats.RecentP95);
    }
}
