using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class CrowdFillerTests
{
    /// <summary>The cashier, ten townsfolk, a knight and a guard: the market's enemies when the run starts.</summary>
    private const int StartingEnemies = 13;

    [Theory]
    [InlineData(40, 40)]
    [InlineData(StartingEnemies, StartingEnemies)]
    [InlineData(0, StartingEnemies)]
    public void TheCrowdReachesTheRequestedSizeAndStaysThere(int requested, int expected)
    {
        var market = MarketFixture.Load(seed: 3);
        Assert.False(CrowdFiller.RunHasStarted(market.Runtime));
        market.SkipIntro();
        Assert.True(CrowdFiller.RunHasStarted(market.Runtime));
        var enemies = market.Spawner.enemyParent!;
        Assert.Equal(StartingEnemies, CrowdFiller.LiveEnemies(enemies));

        Assert.Equal(expected, CrowdFiller.Fill(market.Runtime, requested));
        // Long enough for the spawner's next knight and guard, had its loops kept running.
        market.Host.StepFor(32f);

        var all = new List<Enemy>();
        market.Runtime.Objects.FindAllOfType(all);
        Assert.Equal(expected, all.Count);
        Assert.Equal(expected, CrowdFiller.LiveEnemies(enemies));
        int fighters = 0;
        foreach (var enemy in all)
        {
            Assert.True(enemy.Object.ActiveInHierarchy && enemy.Health > 0);
            if (enemy.GetComponent<EnemyMovement>()?.enemyType is EnemyMovement.EnemyType.Knight or EnemyMovement.EnemyType.Guard)
            {
                fighters++;
            }
        }

        Assert.Equal(expected - StartingEnemies + 2, fighters);
        // Surrounded the whole time, the player is still up and no revive offer has paused the fight.
        Assert.True(market.Player.GetComponent<PlayerHealth>()!.currentHealth > 0);
        Assert.False(market.Find("RevivalPanel").ActiveSelf);
        Assert.Equal(0, market.Host.Log.Count(LogLevel.Error));
    }
}
