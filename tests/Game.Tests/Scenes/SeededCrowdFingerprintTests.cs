using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>
/// A seeded fight in a full market, with spawns, pickups, kills and replacements, comes out the same
/// frame for frame: the values were recorded from a build that made every copy afresh, so a copy
/// taken again from a template's spares must not change the random draws or the order of updates.
/// </summary>
public sealed class SeededCrowdFingerprintTests
{
    [Fact]
    public void A_seeded_fight_with_spawns_and_kills_ends_as_recorded()
    {
        var run = CrowdFight.Start(crowd: 800, seed: 6);
        var hash = new Fingerprint();
        for (int frame = 0; frame < 2_400; frame++)
        {
            run.Step(frame);
            if (frame % 50 == 49)
            {
                run.AddTo(hash);
            }
        }

        Assert.True(run.Kills >= 20, $"{run.Kills} kills");
        Assert.True(run.Pickups >= 3, $"{run.Pickups} pickups");
        // Recorded from the build that made every copy afresh: 55 kills, 3 pickups.
        Assert.Equal(13_787_226_425_010_557_781ul, hash.Value);
    }

    private sealed class Fingerprint
    {
        public ulong Value { get; private set; } = 14695981039346656037ul;

        public void Add(int value)
        {
            Value = (Value ^ (uint)value) * 1099511628211ul;
        }

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Vector3 value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Z);
        }
    }

    /// <summary>The market at a steady crowd with the player striking, items brought to him and the crowd topped up.</summary>
    private sealed class CrowdFight
    {
        private readonly MarketFixture market;
        private readonly int crowd;
        private readonly MeleeAttack melee;
        private readonly ItemsSpawner items;
        private readonly CoinsScoreManager wallet;
        private readonly PlayerHealth health;
        private readonly Vector3 ground;

        private CrowdFight(MarketFixture market, int crowd)
        {
            this.market = market;
            this.crowd = crowd;
            melee = market.Player.GetComponent<MeleeAttack>()!;
            // A heavy weapon, so the fight kills often and the dead are replaced often.
            melee.damage = 30;
            items = market.Runtime.Objects.FindOfType<ItemsSpawner>()!;
            wallet = market.Runtime.Objects.FindOfType<CoinsScoreManager>()!;
            health = market.Player.GetComponent<PlayerHealth>()!;
            ground = market.Player.Transform.Position;
        }

        public int Kills { get; private set; }

        public int Pickups { get; private set; }

        public static CrowdFight Start(int crowd, int seed)
        {
            var market = MarketFixture.Load(seed);
            market.SkipIntro();
            CrowdFiller.Fill(market.Runtime, crowd);
            market.Player.GetComponent<TollmarkInputs>()!.move = Vector2.Zero;
            return new CrowdFight(market, crowd);
        }

        public void Step(int frame)
        {
            if (frame % 128 == 0 && market.Player.Transform.Position.Y > ground.Y + 0.5f)
            {
                market.Player.Transform.Position = ground;
            }

            if (frame % 20 == 0)
            {
                // Turning between strikes brings the whole ring around the player into the weapon's reach.
                market.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.7f);
                melee.RegisterAttack();
            }

            if (frame % 200 == 100)
            {
                BringNewestItemToPlayer();
            }

            if (frame % 150 == 0)
            {
                CrowdFiller.Fill(market.Runtime, crowd);
            }

            int before = Dying();
            market.Host.Step();
            Kills += Math.Max(0, Dying() - before);
        }

        private int Dying()
        {
            int count = 0;
            var parent = market.Spawner.enemyParent!;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i).Object;
                if (!child.IsGone && child.TryGetComponent<Enemy>(out var enemy) && enemy.Health <= 0)
                {
                    count++;
                }
            }

            return count;
        }

        private void BringNewestItemToPlayer()
        {
            var list = items.spawnedCoins.Count > 0 && (items.spawnedPotions.Count == 0 || Pickups % 2 == 0) ? items.spawnedCoins : items.spawnedPotions;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!list[i].IsGone)
                {
                    list[i].Transform.Position = market.Player.Transform.Position;
                    Pickups++;
                    return;
                }
            }
        }

        public void AddTo(Fingerprint hash)
        {
            hash.Add(market.Player.Transform.Position);
            hash.Add(health.currentHealth);
            hash.Add(wallet.CurrentCoins);
            hash.Add(Kills);
            var parent = market.Spawner.enemyParent!;
            hash.Add(parent.ChildCount);
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i).Object;
                hash.Add(child.Name.Length);
                hash.Add(child.Transform.Position);
                if (child.TryGetComponent<Enemy>(out var enemy))
                {
                    hash.Add(enemy.Health);
                }
            }

            var all = market.Runtime.Objects.All;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].TryGetComponent<Item>(out var item))
                {
                    hash.Add((int)item.type);
                    hash.Add(all[i].Transform.Position);
                }
            }

            hash.Add(market.Runtime.Random.Range(0, int.MaxValue));
        }
    }
}
