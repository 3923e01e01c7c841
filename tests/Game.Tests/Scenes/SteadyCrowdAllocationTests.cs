using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class SteadyCrowdAllocationTests
{
    /// <summary>
    /// A long run's crowd around the player: knights strike (knockback hops, red flashes, their
    /// attack routines), guards hold, civilians roam and pause. After warm-up no frame allocates,
    /// apart from the frames in which the item spawner places a new coin or potion.
    /// </summary>
    [Fact]
    public void FramesOfAFightAtASteadyCrowdAllocateNothing()
    {
        const int Crowd = 1_660;
        var market = MarketFixture.Load(seed: 6);
        market.SkipIntro();
        CrowdFiller.Fill(market.Runtime, Crowd);
        // Standing still, the player stays in the crowd's reach; walking, it can end up on a stall out of it.
        market.Player.GetComponent<TollmarkInputs>()!.move = Vector2.Zero;
        var ground = market.Player.Transform.Position;
        var health = market.Player.GetComponent<PlayerHealth>()!;
        var items = market.Runtime.Objects.FindOfType<ItemsSpawner>()!;
        // Warm-up: 25 s, past the player's first random attack sound (its voice opens on first use).
        market.Host.StepFrames(1_600);

        int healthBefore = health.currentHealth;
        long allocated = 0;
        int spawnFrames = 0;
        // The first frames that allocate, kept in arrays made beforehand so the record itself allocates nothing.
        var firstFrames = new int[8];
        var firstBytes = new long[8];
        int recorded = 0;
        for (int frame = 0; frame < 2_000; frame++)
        {
            if (frame % 128 == 0 && market.Player.Transform.Position.Y > ground.Y + 0.5f)
            {
                // A knockback hop can land the player on the crowd's heads, out of the knights' reach.
                market.Player.Transform.Position = ground;
            }

            int placed = items.spawnedCoins.Count + items.spawnedPotions.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            market.Host.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (items.spawnedCoins.Count + items.spawnedPotions.Count != placed)
            {
                spawnFrames++;
                continue;
            }

            allocated += after - before;
            if (after != before && recorded < firstFrames.Length)
            {
                firstFrames[recorded] = frame;
                firstBytes[recorded++] = after - before;
            }
        }

        Assert.True(allocated == 0, $"{allocated} bytes; first frames: {string.Join(", ", firstFrames.Take(recorded).Zip(firstBytes, (f, b) => $"{f}: {b} B"))}");
        Assert.Equal(Crowd, CrowdFiller.LiveEnemies(market.Spawner.enemyParent!));
        Assert.True(healthBefore - health.currentHealth >= 5, $"the knights struck the player {healthBefore - health.currentHealth} times");
        Assert.InRange(spawnFrames, 0, 10);
    }
}
