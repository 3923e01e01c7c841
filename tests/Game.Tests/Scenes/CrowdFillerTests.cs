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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFilledCrowdKeepsItsSizeForTwentyGameMinutes(bool beforeTheIntro)
    {
        const int Requested = 60;
        var market = MarketFixture.Load(seed: 4, stepFirstFrame: !beforeTheIntro);
        // Until the intro has ended the run is not on, though before the first frame the controller is still enabled.
        Assert.False(CrowdFiller.RunHasStarted(market.Runtime));
        if (!beforeTheIntro)
        {
            market.SkipIntro();
            Assert.True(CrowdFiller.RunHasStarted(market.Runtime));
        }

        Assert.Equal(Requested, CrowdFiller.Fill(market.Runtime, Requested));
        market.SkipIntro();

        // Twenty minutes in, a run's knights and guards would come every few seconds.
        market.Host.StepFor(20f * 60f, 1f / 32f);

        Assert.Equal(Requested, CrowdFiller.LiveEnemies(market.Spawner.enemyParent!));
        var all = new List<Enemy>();
        market.Runtime.Objects.FindAllOfType(all);
        Assert.Equal(Requested, all.Count);
        Assert.Equal(0, market.Host.Log.Count(LogLevel.Error));
    }
}
