using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class MarketSceneTests
{
    [Fact]
    public void ScratchRun()
    {
        var market = MarketFixture.Load();
        market.Host.StepFor(12f);
        foreach (var line in market.Host.Log.Lines)
        {
            Console.WriteLine($"{line.Level}: {line.Message}");
        }

        Assert.Equal(0, market.Host.Log.Count(LogLevel.Error));
    }
}
