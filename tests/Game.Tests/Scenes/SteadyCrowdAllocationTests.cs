using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class SteadyCrowdAllocationTests
{
    /// <summary>
    /// A long run's crowd around the player: knights strike (knockback hops, red flashes, their
    /// attack routines), guards hold, civilians roam and pause, the item spawner places coins and
    /// potions. After warm-up no frame allocates.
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
        Assert.InRange(spawnFrames, 1, 10);
    }

    /// <summary>
    /// A long run's crowd around the player, at full pace: the player strikes into it all the time
    /// (flashes, knockbacks, flights, deaths), knights strike back (the player's hops and flashes),
    /// coins and potions appear and are picked up (the wallet's label, the pause panel's text and the
    /// wallet's save), the dead are replaced by new civilians and by the crowd being topped up. After
    /// warm-up not one frame allocates.
    /// </summary>
    [Fact]
    public void Frames_of_a_fight_at_a_steady_crowd_with_spawns_and_hits_allocate_nothing()
    {
        Run();
    }

    private static void Run()
    {
        const int Crowd = 1_660;
        const int Frames = 2_400;
        var market = MarketFixture.Load(seed: 6);
        market.SkipIntro();
        CrowdFiller.Fill(market.Runtime, Crowd);
        var runtime = market.Runtime;
        var pool = TemplatePool.For(runtime);
        var spawner = market.Spawner;
        // Spares for the top-ups: the dead only come back to the spares once their death has played.
        pool.Reserve(spawner.knightTemplate!, 48);
        pool.Reserve(spawner.guardTemplate!, 48);
        foreach (var civilian in spawner.npcTemplates)
        {
            pool.Reserve(civilian, 4);
        }

        var fight = new Fight(market, Crowd);

        // Warm-up: 25 s of the same fight, past the player's first random attack sound (its voice opens on first use).
        for (int frame = 0; frame < 1_600; frame++)
        {
            fight.Step(frame);
        }

        int killsBefore = fight.Kills;
        int damageBefore = fight.PlayerDamage;
        int pickupsBefore = fight.Pickups;
        int coinsBefore = fight.Wallet.CurrentCoins;
        int itemsBefore = fight.ItemsPlaced;
        int spawnsBefore = pool.Spawned;
        int enemySpawnsInFrames = 0;
        // The frames that allocate, kept in arrays made beforehand so the record itself allocates nothing.
        var badFrames = new int[8];
        var badBytes = new long[8];
        var badNotes = new int[8 * 4];
        int bad = 0;
        long allocated = 0;
        for (int frame = 1_600; frame < 1_600 + Frames; frame++)
        {
            fight.Prepare(frame);
            int spawned = pool.Spawned;
            int placed = fight.ItemsPlaced;
            int kills = fight.Kills;
            int hp = fight.Health.currentHealth;
            int picked = fight.Pickups;
            long before = GC.GetAllocatedBytesForCurrentThread();
            market.Host.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            fight.Count();
            // Civilians struck down are replaced inside the frame by the spawner; the top-ups come between frames.
            enemySpawnsInFrames += pool.Spawned - spawned - (fight.ItemsPlaced - placed);
            allocated += after - before;
            if (after != before && bad < badFrames.Length)
            {
                badNotes[bad * 4] = pool.Spawned - spawned;
                badNotes[(bad * 4) + 1] = fight.Kills - kills;
                badNotes[(bad * 4) + 2] = hp - fight.Health.currentHealth;
                badNotes[(bad * 4) + 3] = fight.Pickups - picked;
                badFrames[bad] = frame;
                badBytes[bad++] = after - before;
            }
        }

        string frames = $"{allocated} bytes; first frames: {string.Join(", ", Enumerable.Range(0, bad).Select(i => $"{badFrames[i]}: {badBytes[i]} B (spawns {badNotes[i * 4]}, kills {badNotes[(i * 4) + 1]}, player hit {badNotes[(i * 4) + 2]}, pickups {badNotes[(i * 4) + 3]})"))}";
        Assert.True(allocated == 0 && bad == 0, frames);
        Assert.True(fight.ItemsPlaced - itemsBefore >= 3, $"{fight.ItemsPlaced - itemsBefore} coins and potions placed");
        Assert.True(fight.Pickups - pickupsBefore >= 2, $"{fight.Pickups - pickupsBefore} picked up");
        Assert.True(fight.Wallet.CurrentCoins - coinsBefore >= 1, $"{fight.Wallet.CurrentCoins - coinsBefore} coins picked up");
        Assert.True(fight.Kills - killsBefore >= 20, $"the player struck down {fight.Kills - killsBefore}");
        Assert.True(pool.Spawned - spawnsBefore >= 20, $"{pool.Spawned - spawnsBefore} copies spawned, {enemySpawnsInFrames} enemies of them by the spawner inside frames");
        Assert.True(fight.PlayerDamage - damageBefore >= 5, $"the knights took {fight.PlayerDamage - damageBefore} health from the player");
        Assert.InRange(CrowdFiller.LiveEnemies(spawner.enemyParent!), Crowd - 40, Crowd + 20);
    }

    /// <summary>The player turning and striking, coins and potions brought to him, and the crowd topped up now and then.</summary>
    private sealed class Fight
    {
        private readonly MarketFixture market;
        private readonly int crowd;
        private readonly MeleeAttack melee;
        private readonly ItemsSpawner items;
        private readonly Transform enemies;
        private readonly Vector3 ground;
        private int dying;
        private int placed;
        private int lastHealth;

        public Fight(MarketFixture market, int crowd)
        {
            this.market = market;
            this.crowd = crowd;
            melee = market.Player.GetComponent<MeleeAttack>()!;
            // A heavy weapon, so the fight kills often and the dead are replaced often.
            melee.damage = 30;
            items = market.Runtime.Objects.FindOfType<ItemsSpawner>()!;
            Health = market.Player.GetComponent<PlayerHealth>()!;
            Wallet = market.Player.GetComponent<CoinsScoreManager>()!;
            // A long run's wallet, past the small numbers the runtime keeps ready-made strings for.
            Wallet.GetCoins(1_000);
            lastHealth = Health.currentHealth;
            enemies = market.Spawner.enemyParent!;
            ground = market.Player.Transform.Position;
            // Standing still, the player stays in the crowd's reach; walking, it can end up on a stall out of it.
            market.Player.GetComponent<TollmarkInputs>()!.move = Vector2.Zero;
            placed = items.spawnedCoins.Count + items.spawnedPotions.Count;
        }

        public PlayerHealth Health { get; }

        public CoinsScoreManager Wallet { get; }

        public int Kills { get; private set; }

        /// <summary>Health the player lost to strikes (potions picked up do not count against it).</summary>
        public int PlayerDamage { get; private set; }

        public int Pickups { get; private set; }

        public int ItemsPlaced { get; private set; }

        public void Step(int frame)
        {
            Prepare(frame);
            market.Host.Step();
            Count();
        }

        public void Prepare(int frame)
        {
            if (frame % 128 == 0 && market.Player.Transform.Position.Y > ground.Y + 0.5f)
            {
                // A knockback hop can land the player on the crowd's heads, out of the knights' reach.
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
                BringNewestItemToPlayer(coin: frame % 400 == 300);
            }

            // Not while a knockback hop has the controls: the filler would wait for the run to go on.
            if (frame % 150 == 0 && CrowdFiller.RunHasStarted(market.Runtime))
            {
                CrowdFiller.Fill(market.Runtime, crowd);
            }
        }

        /// <summary>Counts what the frame did: deaths and items placed.</summary>
        public void Count()
        {
            int nowDying = 0;
            for (int i = 0; i < enemies.ChildCount; i++)
            {
                var child = enemies.GetChild(i).Object;
                if (!child.IsGone && child.TryGetComponent<Enemy>(out var enemy) && enemy.Health <= 0)
                {
                    nowDying++;
                }
            }

            // Deaths are 2.34 s apart from their removal, and strikes come 0.4 s apart: a frame sees either.
            Kills += Math.Max(0, nowDying - dying);
            dying = nowDying;

            int health = Health.currentHealth;
            PlayerDamage += Math.Max(0, lastHealth - health);
            lastHealth = health;

            int nowPlaced = items.spawnedCoins.Count + items.spawnedPotions.Count;
            ItemsPlaced += Math.Max(0, nowPlaced - placed);
            placed = nowPlaced;
        }

        private void BringNewestItemToPlayer(bool coin)
        {
            // A coin picked up saves the wallet and redraws its numbers; a potion redraws the health.
            var list = coin ? items.spawnedCoins : items.spawnedPotions;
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
    }
}
