/*
 * Plays the registered market scene from its intro on, checking that spawning, fighting, pickups,
 * defeat and pausing work together with the scene's real objects and buttons. Each test creates a
 * Run, which sets the preferences and the advertisement network, loads the scene and looks up the
 * components to watch. Most tests then call PlayIntro, since the player and the spawner are idle
 * until the intro ends. Time advances only through the host, normally at 64 frames a second, and
 * each test fixes its own seed.
 */
using System.Numerics;
using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

/// <summary>Runs of the real market scene, stepped by hand.</summary>
public class GameplaySceneTests
{
    /// <summary>
    /// Holds one loaded scene and the components the tests read or drive. They are looked up once
    /// in the constructor, so they describe the market scene only and are not refreshed after a
    /// change to another scene.
    /// </summary>
    private sealed class Run
    {
        public Run(int coins, int seed)
        {
            Host = new HeadlessHost(seed, rethrow: true);
            // The coins go into the preferences before the scene loads, because the wallet takes
            // its starting amount from there.
            Host.Runtime.Preferences.SetInt("CurrentCoins", coins);
            var network = AdNetwork.AdNetwork.For(Host.Runtime);
            network.Inventory.FillRate = 1f;
            network.Inventory.LoadDelay(AdKind.Interstitial, 0f);
            network.Inventory.LoadDelay(AdKind.Rewarded, 0f);
            network.AutoClose = true;
            network.CloseDelay = 0.25f;
            network.RewardedDuration = 0.5f;
            // The scenes must be registered before one can be loaded by name. The step that
            // follows gives the scene its first frame before its objects are looked up.
            GameScenes.Register(Host.Runtime);
            Host.Runtime.Scenes.LoadNow(MarketScene.SceneName);
            Host.Step();
            var player = Host.Runtime.Objects.FindWithTag("Player")!;
            Player = player;
            Controller = player.GetComponent<ThirdPersonController>()!;
            Health = player.GetComponent<PlayerHealth>()!;
            Wallet = player.GetComponent<CoinsScoreManager>()!;
            Melee = player.GetComponent<MeleeAttack>()!;
            Pause = Host.Runtime.Objects.FindOfType<Pause>()!;
            // The spawner does nothing until the intro is over, so the lookup includes inactive
            // objects.
            Spawner = Host.Runtime.Objects.FindOfType<EnemySpawner>(includeInactive: true)!;
            Items = Host.Runtime.Objects.FindOfType<ItemsSpawner>()!;
        }

        public HeadlessHost Host { get; }

        public Runtime Runtime => Host.Runtime;

        public SceneObject Player { get; }

        public ThirdPersonController Controller { get; }

        public PlayerHealth Health { get; }

        public CoinsScoreManager Wallet { get; }

        public MeleeAttack Melee { get; }

        public Pause Pause { get; }

        public EnemySpawner Spawner { get; }

        public ItemsSpawner Items { get; }

        public string? Scene => Runtime.Scenes.Current?.Name;

        /// <summary>Steps through the intro until the run has started.</summary>
        public void PlayIntro() =>
            Assert.True(Host.StepUntil(() => Controller.Enabled, maxFrames: (int)((MarketScene.IntroSeconds + 2f) * 64f)));

        /// <summary>
        /// Needs no enemy: the player's own attack point serves as the source of an unpowered hit,
        /// and one point from a health of 1 gives zero.
        /// </summary>
        public void Defeat()
        {
            Health.currentHealth = 1;
            Health.TakeDamage(1, Player.Transform.Find("AttackPoint")!, false);
        }

        /// <summary>
        /// The offset is added along the world axes and does not turn with the player; a caller
        /// wanting a spot in front must pass an offset built from the player's forward direction.
        /// </summary>
        public SceneObject Place(SceneObject? template, Vector3 offset) =>
            Runtime.Instantiate(template!, Player.Position + offset, Quaternion.Identity);
    }

    [Fact]
    public void TheRunStartsAtTheEndOfTheIntro()
    {
        var run = new Run(coins: 0, seed: 3);
        // Half a second before the end of the intro nothing may have started: no control, no timer
        // and no knight.
        run.Host.StepFor(MarketScene.IntroSeconds - 0.5f);
        Assert.False(run.Controller.Enabled);
        Assert.Equal(0, run.Spawner.survivalTime);
        Assert.Equal(0, CountEnemies(run, EnemyMovement.EnemyType.Knight));

        run.PlayIntro();

        Assert.Equal(3f, run.Controller.MoveSpeed);
        Assert.Equal(3f, run.Controller.SprintSpeed);
        Assert.Equal(1, CountEnemies(run, EnemyMovement.EnemyType.Knight));
        Assert.Equal(1, CountEnemies(run, EnemyMovement.EnemyType.Guard));
        Assert.Equal(run.Spawner.numberOfEnemiesToSpawn, CountEnemies(run, EnemyMovement.EnemyType.NPC));
        // This is 68 frames, four more than a second, so the timer has ticked exactly once
        // whichever frame it ticks on.
        run.Host.StepFor(1.0625f);
        Assert.Equal(1, run.Spawner.survivalTime);
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each full minute takes three seconds off both intervals: knights go from 20 to 17 to 14 and
    /// guards from 30 to 27 to 24. The case of 59 shows that nothing changes before the minute is
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(59, 20f, 30f)]
    [InlineData(60, 17f, 27f)]
    [InlineData(120, 14f, 24f)]
    public void TheSurvivalTimeTicksEverySecondAndEachMinuteShortensTheSpawnIntervals(int seconds, float knight, float guard)
    {
        var run = new Run(coins: 0, seed: 23);
        run.PlayIntro();
        var label = run.Spawner.timerMOBILE!;

        Assert.True(run.Host.StepUntil(
            () =>
            {
                // The condition runs between frames, so it also refills health; otherwise the
                // enemies could end the run during the long wait. With steps of 0.25 s, the frame
                // limit is the target time plus two seconds.
                run.Health.currentHealth = run.Health.maxHealth;
                return run.Spawner.survivalTime == seconds;
            },
            maxFrames: 4 * (seconds + 2),
            delta: 0.25f));

        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(knight, run.Spawner.KnightSpawnInterval);
        Assert.Equal(guard, run.Spawner.GuardSpawnInterval);
    }

    [Fact]
    public void TheFirstKnightComesAtTwentySecondsAndTheFirstGuardAtThirtyOutsideTheView()
    {
        var run = new Run(coins: 0, seed: 5);
        run.PlayIntro();
        double start = run.Runtime.Clock.GameTimeExact;
        // A negative time means the spawn has not been seen yet, so only the first one is
        // recorded.
        double knightAt = -1;
        double guardAt = -1;
        bool outside = true;
        var camera = run.Spawner.mainCamera!;
        // A player who keeps out of trouble: far from every enemy, health kept full.
        while (run.Runtime.Clock.GameTimeExact - start < 31)
        {
            run.Health.currentHealth = run.Health.maxHealth;
            run.Host.Step();
            // One knight and one guard are there from the start, so a count of two marks the first
            // timed spawn.
            if (knightAt < 0 && CountEnemies(run, EnemyMovement.EnemyType.Knight) == 2)
            {
                knightAt = run.Runtime.Clock.GameTimeExact - start;
                // The position is taken in the frame the enemy appears, before it can walk into
                // view. Combining with the earlier result keeps a failure from being overwritten
                // by a later success.
                outside &= Outside(camera, Newest(run, EnemyMovement.EnemyType.Knight));
            }

            if (guardAt < 0 && CountEnemies(run, EnemyMovement.EnemyType.Guard) == 2)
            {
                guardAt = run.Runtime.Clock.GameTimeExact - start;
                outside &= Outside(camera, Newest(run, EnemyMovement.EnemyType.Guard));
            }
        }

        // The window of 0.05 s is about three frames: the spawn may come a little late but not
        // early.
        Assert.InRange(knightAt, 20.0, 20.05);
        Assert.InRange(guardAt, 30.0, 30.05);
        Assert.True(outside);
    }

    [Fact]
    public void AKnightBesideThePlayerStrikesForOneWithAKnockbackAndAGuardHoldsForFourSeconds()
    {
        var run = new Run(coins: 0, seed: 7);
        run.PlayIntro();
        run.Host.StepFor(3f);
        var knight = run.Place(run.Spawner.knightTemplate, new Vector3(0f, 0f, 1.2f));
        var before = run.Player.Position;
        // Four seconds at most for the knight to close in and land its strike.
        Assert.True(run.Host.StepUntil(() => run.Health.currentHealth < 10, maxFrames: 64 * 4));
        Assert.Equal(9, run.Health.currentHealth);
        run.Host.StepFor(1f);
        Assert.True(Vector3.Distance(before, run.Player.Position) > 1f);
        Assert.True(run.Controller.Enabled);
        // The knight has to go first, because another enemy chasing the player ends a guard's
        // hold.
        knight.Destroy();
        run.Host.Step();

        // Past the first stop interval of the game clock, a guard holds at once.
        run.Host.StepFor(3f);
        run.Place(run.Spawner.guardTemplate, new Vector3(0f, 0f, 1.2f));
        Assert.True(run.Host.StepUntil(() => run.Controller.MoveSpeed == 0f, maxFrames: 64));
        // The hold is checked at 3.75 s and again at 4.25 s, which brackets its four seconds.
        run.Host.StepFor(3.75f);
        Assert.Equal(0f, run.Controller.MoveSpeed);
        run.Host.StepFor(0.5f);
        Assert.Equal(3f, run.Controller.MoveSpeed);
    }

    [Fact]
    public void TheWeaponHitsACivilianInFrontAfterTheDelayAndIgnoresASwingInsideTheCooldown()
    {
        var run = new Run(coins: 0, seed: 9);
        run.PlayIntro();
        var civilian = run.Place(run.Spawner.npcTemplates[0], run.Player.Transform.Forward * 1.2f);
        var enemy = civilian.GetComponent<Enemy>()!;
        int health = enemy.Health;
        // Without knockback the civilian stays within reach, so a second strike would land if it
        // were allowed.
        enemy.knockbackDistance = 0f;
        run.Host.Step();

        run.Melee.RegisterAttack();
        run.Host.StepFor(0.125f);
        // This swing comes 0.125 s after the first, before the first has done its damage. Health
        // must drop once by 0.25 s and not again by 0.75 s, so the second swing is dropped and not
        // merely postponed.
        run.Melee.RegisterAttack();
        Assert.Equal(health, enemy.Health);
        run.Host.StepFor(0.125f);
        Assert.Equal(health - run.Melee.damage, enemy.Health);
        run.Host.StepFor(0.5f);
        Assert.Equal(health - run.Melee.damage, enemy.Health);
    }

    [Fact]
    public void ACoinIsStoredAtOnceAndAPotionHealsSixThenClamps()
    {
        var run = new Run(coins: 2, seed: 11);
        run.PlayIntro();
        var coin = run.Place(run.Items.coinTemplate, Vector3.Zero);
        Assert.True(run.Host.StepUntil(() => coin.IsGone, maxFrames: 16));
        // Read from the preferences and not from the wallet, to show that the coin was stored at
        // pickup.
        Assert.Equal(3, run.Runtime.Preferences.GetInt("CurrentCoins"));

        var potion = run.Place(run.Items.potionTemplate, Vector3.Zero);
        Assert.True(run.Host.StepUntil(() => potion.IsGone, maxFrames: 16));
        // Full health of 10 plus 6 is 16, and the label was written from that sum, hence 160%.
        // Health itself is already back at 10, and the label catches up on the next frame.
        Assert.Equal("160%", run.Health.healthTextMOBILE!.Text);
        Assert.Equal(10, run.Health.currentHealth);
        run.Host.Step();
        Assert.Equal("100%", run.Health.healthTextMOBILE.Text);
    }

    [Fact]
    public void APaidReviveCostsTenAndTheNextOfferReadsTwenty()
    {
        var run = new Run(coins: 25, seed: 13);
        run.PlayIntro();

        run.Defeat();
        run.Host.StepFrames(2);
        Assert.True(run.Pause.RevivalPanel!.ActiveSelf);
        Assert.Equal("Yes (10)", run.Pause.coinToReviveText!.Text);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        // Going through the button also checks that the scene connects it to the revive, which a
        // direct call to Pause would not.
        Click(run, "YesButton");
        Assert.Equal(15, run.Wallet.CurrentCoins);
        Assert.Equal(10, run.Health.currentHealth);

        run.Host.StepFor(4f);
        run.Defeat();
        run.Host.StepFrames(2);
        Assert.Equal("Yes (20)", run.Pause.coinToReviveText.Text);
    }

    [Fact]
    public void ShortOfCoinsARewardedAdvertisementAddsFourCoinsAndBringsTheOfferBack()
    {
        var run = new Run(coins: 5, seed: 15);
        run.PlayIntro();
        run.Defeat();
        run.Host.StepFrames(2);
        Click(run, "YesButton");
        Assert.True(run.Pause.NotEnoughMoney!.ActiveSelf);

        Click(run, "WatchAdButton");
        // The game clock stands still during the offer, yet the advertisement must run to its end.
        // It lasts half a second in this setup, so three seconds of frames are ample.
        Assert.True(run.Host.StepUntil(() => run.Wallet.CurrentCoins == 9, maxFrames: 64 * 3));

        Assert.False(run.Pause.NotEnoughMoney.ActiveSelf);
        Assert.True(run.Pause.RevivalPanel!.ActiveSelf);
        Assert.Equal("Yes (10)", run.Pause.coinToReviveText!.Text);
    }

    [Fact]
    public void DecliningFadesToBlackStoresTheRecordAndLoadsEntryTwo()
    {
        var run = new Run(coins: 0, seed: 17);
        // A record of 1 is lower than the three seconds survived, so the end of the run has to
        // replace it.
        run.Runtime.Preferences.SetInt("Record", 1);
        run.PlayIntro();
        run.Host.StepFor(3.0625f);
        int survived = run.Spawner.survivalTime;
        run.Defeat();
        run.Host.StepFrames(2);

        Click(run, "NoButton");
        var overlay = run.Runtime.Objects.FindByName("DeathBlackPanel", includeInactive: true)!.GetComponent<UiImage>()!;
        run.Host.StepFor(1.5f);
        // Both must hold at 1.5 s: the overlay is more than half opaque, and the market scene is
        // still loaded.
        Assert.True(overlay.Color.A > 0.5f);
        Assert.Equal(MarketScene.SceneName, run.Scene);
        Assert.True(run.Host.StepUntil(() => run.Scene == GameScenes.MainMenu, maxFrames: 64));

        // The timer runs on while the overlay fades in; the end stores the time it then reads.
        Assert.Equal(run.Spawner.survivalTime, run.Runtime.Preferences.GetInt("Record"));
        // The fade takes a little under two seconds, so one or two more ticks fit in, depending on
        // where within a second the defeat fell.
        Assert.InRange(run.Spawner.survivalTime, survived + 1, survived + 2);
    }

    [Fact]
    public void EscapeFreezesGameTime()
    {
        var run = new Run(coins: 0, seed: 19);
        run.PlayIntro();

        run.Host.TapKey(Key.Escape);
        // Read right after the key press with no extra step, so the clock must already be stopped
        // when TapKey returns.
        double frozen = run.Runtime.Clock.GameTimeExact;
        int survival = run.Spawner.survivalTime;
        run.Host.StepFor(2f);

        Assert.Equal(frozen, run.Runtime.Clock.GameTimeExact);
        Assert.Equal(survival, run.Spawner.survivalTime);
        Assert.True(run.Pause.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void TheInterstitialIsRequestedOnEveryFrameWhileTheSurvivalTimeReads300()
    {
        var run = new Run(coins: 0, seed: 21);
        run.PlayIntro();
        var network = AdNetwork.AdNetwork.For(run.Runtime);
        // The delay of 0.25 s set by Run is 16 frames, which would leave room for about two
        // advertisements in 40 frames; five need immediate closing.
        network.CloseDelay = 0f;
        // Pausing first stops the game clock, so the timer cannot move the survival time off 300
        // while the frames run.
        run.Pause.PauseGame();
        run.Host.Step();
        run.Spawner.survivalTime = 300;

        run.Host.StepFrames(40);
        int shown = network.ShownCount;
        run.Spawner.survivalTime = 301;
        run.Host.StepFrames(40);

        Assert.True(shown >= 5, $"{shown} shown");
        Assert.InRange(network.ShownCount - shown, 0, 1);
    }

    /// <summary>
    /// Calls the button's own click without simulating a pointer. A name that is not found fails
    /// here with a null reference, so the panel has to exist before the call.
    /// </summary>
    private static void Click(Run run, string buttonName)
    {
        var button = run.Runtime.Objects.FindByName(buttonName)!.GetComponent<UiButton>()!;
        button.Click();
    }

    /// <summary>
    /// Counts only enemies directly under the object named Enemies, so components elsewhere in the
    /// scene are left out. An enemy without a parent yields a null name and is not counted.
    /// </summary>
    private static int CountEnemies(Run run, EnemyMovement.EnemyType type)
    {
        var all = new List<EnemyMovement>();
        run.Runtime.Objects.FindAllOfType(all, includeInactive: true);
        return all.Count(m => m.enemyType == type && m.Object.Transform.Parent?.Object.Name == "Enemies");
    }

    /// <summary>
    /// Takes the last match, so it depends on the lookup listing objects in the order they were
    /// created.
    /// </summary>
    private static Vector3 Newest(Run run, EnemyMovement.EnemyType type)
    {
        var all = new List<EnemyMovement>();
        run.Runtime.Objects.FindAllOfType(all, includeInactive: true);
        return all.Last(m => m.enemyType == type).Object.Position;
    }

    /// <summary>
    /// A point is in view only if X and Y lie strictly between 0 and 1 and Z is positive. The Z
    /// test matters because a point behind the camera, such as (0.5, 0.5, -3), would otherwise pass
    /// as visible.
    /// </summary>
    private static bool Outside(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        return !(v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f);
    }
}
