using System.Globalization;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>
/// A seeded fight in the real market gives the same outcome frame for frame: the enemies' places and
/// health, the player's health, kills and coins. The expected values were recorded from a build the
/// frame loop and the enemies' decisions were later reworked against, so any change to what runs,
/// when, or in what order shows here.
/// </summary>
public sealed class SeededCrowdRunTests
{
    [Theory]
    [InlineData(3, 300, 2_400, "places 3290fa67532c3a47 kills 14 coins 1 health 1073741814 player -12.392759 -0.029905975 33.113483")]
    [InlineData(8, 700, 2_000, "places f45c81f465a5a437 kills 11 coins 1 health 1073741807 player -22.32864 -0.02990587 21.123337")]
    public void A_seeded_fight_plays_out_as_recorded(int seed, int crowd, int frames, string expected)
    {
        var market = MarketFixture.Load(seed);
        market.SkipIntro();
        CrowdFiller.Fill(market.Runtime, crowd);
        var inputs = market.Player.GetComponent<TollmarkInputs>()!;
        var health = market.Player.GetComponent<PlayerHealth>()!;
        var coins = market.Runtime.Objects.FindOfType<CoinsScoreManager>(includeInactive: true)!;
        var items = market.Runtime.Objects.FindOfType<ItemsSpawner>()!;
        var enemies = new List<Enemy>();
        var killed = new HashSet<Enemy>();
        ulong places = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            // The player walks a square through the crowd and swings twice a second.
            inputs.move = (frame / 150 % 4) switch
            {
                0 => new Vector2(0f, 1f),
                1 => new Vector2(1f, 0f),
                2 => new Vector2(0f, -1f),
                _ => new Vector2(-1f, 0f),
            };
            if (frame % 32 == 0)
            {
                market.Controller.Attack();
            }

            if (frame % 200 == 100 && items.spawnedCoins.Count > 0 && !items.spawnedCoins[0].IsGone)
            {
                // Now and then straight onto a coin, so pick-ups count too.
                market.Player.Transform.Position = items.spawnedCoins[0].Transform.Position;
            }

            market.Host.Step();
            if (frame % 16 != 15)
            {
                continue;
            }

            market.Runtime.Objects.FindAllOfType(enemies);
            ulong sample = 0;
            foreach (var enemy in enemies)
            {
                // Summed, so the order the registry lists them in does not count.
                sample += Mix(enemy.Transform.Position, enemy.Health);
                if (enemy.Health <= 0)
                {
                    killed.Add(enemy);
                }
            }

            places = (places * 1_099_511_628_211UL) ^ sample ^ (ulong)enemies.Count;
        }

        var player = market.Player.Transform.Position;
        string actual = string.Create(
            CultureInfo.InvariantCulture,
            $"places {places:x16} kills {killed.Count} coins {coins.CurrentCoins} health {health.currentHealth} player {player.X:R} {player.Y:R} {player.Z:R}");
        Assert.True(actual == expected, $"recorded: {expected}{Environment.NewLine}now:      {actual}");
    }

    private static ulong Mix(Vector3 position, int health)
    {
        ulong h = 14_695_981_039_346_656_037UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(position.X)) * 1_099_511_628_211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(position.Y)) * 1_099_511_628_211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(position.Z)) * 1_099_511_628_211UL;
        h = (h ^ (uint)health) * 1_099_511_628_211UL;
        return h ^ (h >> 29);
    }
}
