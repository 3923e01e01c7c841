/*
 * Tests how a run begins and keeps going: the survival clock, the spawn intervals, the placing of
 * enemies and the turnover of coins. Tests build an Arena, whose spawner starts disabled, and set
 * the fields they need. Most of them then call Delay to start the run, while the intro test gets
 * there through StartGamePlay. Time moves only when the host is stepped, so a test can cross many
 * minutes of game time with exact sums. Count and OutsideView read the results back from the
 * children of the enemy parent and from the camera.
 */
using System.Numerics;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class SpawnerAndRunStartTests
{
    /// <summary>
    /// A quarter is exact in binary, so four steps add up to one second with no rounding drift,
    /// even over a 600-second case.
    /// </summary>
    private const float QuarterSecond = 0.25f;

    /// <summary>
    /// The knight interval starts at 20 and the guard interval at 30. Each full minute takes 3 off
    /// both, and neither goes below 4. At 360 seconds the knight would reach 20 - 18 = 2 and is
    /// held at 4, while the guard is at 30 - 18 = 12. The 59-second row shows that nothing shrinks
    /// early.
    /// </summary>
    [Theory]
    [InlineData(59, 20f, 30f)]
    [InlineData(60, 17f, 27f)]
    [InlineData(120, 14f, 24f)]
    [InlineData(180, 11f, 21f)]
    [InlineData(240, 8f, 18f)]
    [InlineData(300, 5f, 15f)]
    [InlineData(360, 4f, 12f)]
    [InlineData(420, 4f, 9f)]
    [InlineData(480, 4f, 6f)]
    [InlineData(540, 4f, 4f)]
    [InlineData(600, 4f, 4f)]
    public void TheSurvivalTimeCountsWholeSecondsAndShrinksTheIntervalsEveryMinute(int seconds, float knight, float guard)
    {
        var arena = Arena.Build();
        var label = arena.Runtime.CreateObject("timer").AddComponent<UiText>();
        arena.Spawner.timerMOBILE = label;
        arena.Spawner.Delay();

        // The limit of 2,800 quarter-second frames covers 700 seconds, enough for the longest case
        // of 600.
        arena.Host.StepUntil(() => arena.Spawner.survivalTime == seconds, maxFrames: 4 * 700, delta: QuarterSecond);

        Assert.Equal(seconds, arena.Spawner.survivalTime);
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(knight, arena.Spawner.KnightSpawnInterval);
        Assert.Equal(guard, arena.Spawner.GuardSpawnInterval);
    }

    /// <summary>An hour into a run each second still shows its count, past the small numbers kept as ready-made strings, without garbage.</summary>
    [Fact]
    public void ASecondOfALongRunShowsItsCountWithoutGarbage()
    {
        var arena = Arena.Build();
        var label = arena.Runtime.CreateObject("timer").AddComponent<UiText>();
        arena.Spawner.timerPC = label;
        arena.Spawner.Delay();
        // Jumping close to the hour and counting two seconds first lets one-time allocations
        // happen before the measurement starts.
        arena.Spawner.survivalTime = 3_597;
        while (arena.Spawner.survivalTime < 3_599)
        {
            arena.Host.Step(QuarterSecond);
        }

        long before = ThreadAllocations.Start();
        // The measured seconds are 3600 and 3601, so a whole minute falls inside the window as
        // well as a plain second.
        while (arena.Spawner.survivalTime < 3_601)
        {
            arena.Host.Step(QuarterSecond);
        }

        // Read before the assertion, whose own arguments may allocate.
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(("3601", 0L), (label.Text, allocated));
    }

    [Fact]
    public void TheRunPlacesOneKnightAndOneGuardAtOnceAndTheNextAtTwentyAndThirtySecondsOutsideTheView()
    {
        var arena = Arena.Build();
        arena.Spawner.knightTemplate = arena.EnemyTemplate(EnemyMovement.EnemyType.Knight);
        arena.Spawner.guardTemplate = arena.EnemyTemplate(EnemyMovement.EnemyType.Guard);
        // Build has already stepped one frame, so the clock is not at zero and later times are
        // taken relative to this value.
        double start = arena.Runtime.Clock.GameTimeExact;
        arena.Spawner.Delay();
        Assert.Equal((1, 1), Count(arena));
        Assert.True(OutsideView(arena, arena.EnemyParent.Transform.GetChild(0).Position));
        Assert.True(OutsideView(arena, arena.EnemyParent.Transform.GetChild(1).Position));

        // Minus one means not seen yet, which lets each time be recorded only once.
        var firstKnight = -1.0;
        var firstGuard = -1.0;
        var offView = true;
        while (arena.Runtime.Clock.GameTimeExact - start < 31)
        {
            // A step is 0.0625 seconds, so the 0.07 tolerance below lets a spawn show up one frame
            // late but not two.
            arena.Host.Step(QuarterSecond / 4f);
            var (knights, guards) = Count(arena);
            if (knights == 2 && firstKnight < 0)
            {
                firstKnight = arena.Runtime.Clock.GameTimeExact - start;
                // Children 0 and 1 are the opening pair, so the second knight is child 2 and, ten
                // seconds later, the second guard is child 3. A third knight would come only at 40
                // seconds, after the loop ends at 31. The position is checked in the frame the
                // enemy is first seen, before later frames can move it.
                offView &= OutsideView(arena, arena.EnemyParent.Transform.GetChild(2).Position);
            }

            if (guards == 2 && firstGuard < 0)
            {
                firstGuard = arena.Runtime.Clock.GameTimeExact - start;
                offView &= OutsideView(arena, arena.EnemyParent.Transform.GetChild(3).Position);
            }
        }

        Assert.InRange(firstKnight, 20.0, 20.07);
        Assert.InRange(firstGuard, 30.0, 30.07);
        Assert.True(offView);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void TheRunStartPlacesTheGivenNumberOfCiviliansUnderTheEnemyParent(int civilians)
    {
        var arena = Arena.Build();
        arena.Spawner.npcTemplates = new[] { arena.EnemyTemplate(EnemyMovement.EnemyType.NPC) };
        arena.Spawner.knightTemplate = arena.EnemyTemplate(EnemyMovement.EnemyType.Knight);
        arena.Spawner.guardTemplate = arena.EnemyTemplate(EnemyMovement.EnemyType.Guard);
        arena.Spawner.numberOfEnemiesToSpawn = civilians;

        arena.Spawner.Delay();

        // The two extra children are the opening knight and guard, which come even when no
        // civilians are asked for.
        Assert.Equal(civilians + 2, arena.EnemyParent.Transform.ChildCount);
        for (int i = 0; i < arena.EnemyParent.Transform.ChildCount; i++)
        {
            Assert.True(OutsideView(arena, arena.EnemyParent.Transform.GetChild(i).Position));
        }
    }

    [Fact]
    public void WhenTheSearchFindsNoSpawnPointTheSpawnIsSkippedWithAWarning()
    {
        var arena = Arena.Build();
        arena.Spawner.knightTemplate = arena.EnemyTemplate(EnemyMovement.EnemyType.Knight);
        arena.Spawner.guardTemplate = arena.EnemyTemplate(EnemyMovement.EnemyType.Guard);
        // Lifted far above the ground, the surface's sampled square holds no mesh within 1 unit.
        arena.Surface.Transform.Position = new Vector3(0f, 50f, 0f);

        arena.Spawner.Delay();

        Assert.Equal(0, arena.EnemyParent.Transform.ChildCount);
        // One warning each for the knight and the guard. The arena asks for no civilians, so no
        // third search is made.
        Assert.Equal(2, arena.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("spawn is skipped", StringComparison.Ordinal)));
    }

    /// <summary>
    /// From 8 the result would be 3 and is held at 4; from 9.5 it is 4.5, just above the floor;
    /// from 20 it is a plain 15.
    /// </summary>
    [Theory]
    [InlineData(8f, 4f)]
    [InlineData(9.5f, 4.5f)]
    [InlineData(20f, 15f)]
    public void AKilledKnightShortensItsIntervalByFiveDownToTheFloor(float before, float after)
    {
        var arena = Arena.Build();
        var arenaSpawner = arena.Spawner;
        // The interval is written through its private field, found by name, so renaming the field
        // breaks this test at run time and not at compile time.
        typeof(EnemySpawner).GetField("knightSpawnInterval", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(arenaSpawner, before);

        arenaSpawner.OnKnightKilled();

        Assert.Equal(after, arenaSpawner.KnightSpawnInterval);
    }

    [Fact]
    public void TheIntroHoldsTheSceneAndItsEndStartsTheRun()
    {
        CameraStart? start = null;
        SceneObject? ui = null;
        SceneObject? rig = null;
        // The extra step runs inside Build, before the first frame, so the intro is wired when its
        // start runs and the captured variables are set once Build returns.
        var arena = Arena.Build(extra: a =>
        {
            ui = a.Runtime.CreateObject("ui");
            rig = a.Runtime.CreateObject("gameplay camera");
            start = a.Runtime.CreateObject("intro").AddComponent<CameraStart>();
            start.timer = a.Spawner;
            start.movement = a.Controller;
            start.UI = ui;
            start.gameplayCamera = rig;
            // The spawner is switched on and the speed set to 2, both unlike the arena's own
            // values, so the checks below can only pass if the intro changes them.
            a.Spawner.Enabled = true;
            a.Controller.MoveSpeed = 2f;
        });
        arena.Host.StepFor(2f);
        Assert.False(arena.Controller.Enabled);
        Assert.False(arena.Spawner.Enabled);
        Assert.False(ui!.ActiveSelf);
        Assert.False(rig!.ActiveSelf);
        Assert.Equal(0, arena.Spawner.survivalTime);

        start!.StartGamePlay();
        arena.Host.StepFor(1.5f);

        Assert.True(arena.Controller.Enabled);
        // The spawner component stays disabled during the run, yet the survival time below reaches
        // 1: the count does not depend on Enabled.
        Assert.False(arena.Spawner.Enabled);
        Assert.True(ui.ActiveSelf);
        Assert.True(rig.ActiveSelf);
        Assert.Equal(3f, arena.Controller.MoveSpeed);
        Assert.Equal(3f, arena.Controller.SprintSpeed);
        Assert.Equal(1, arena.Spawner.survivalTime);
    }

    [Fact]
    public void TheItemSpawnerKeepsTheTwentyNewestCoins()
    {
        ItemsSpawner? items = null;
        var arena = Arena.Build(extra: a =>
        {
            items = a.Runtime.CreateObject("items").AddComponent<ItemsSpawner>();
            items.navigationSurface = a.Surface;
            items.coinTemplate = Pickup(a.Runtime, "coin", Item.ItemType.coin);
            items.potionTemplate = Pickup(a.Runtime, "potion", Item.ItemType.health);
        });
        Assert.Single(items!.spawnedPotions);

        arena.Host.StepUntil(() => items.spawnedCoins.Count == 20, maxFrames: 1000, delta: QuarterSecond);
        // Index 0 holds the oldest coin, the one that has to go when the next is placed.
        var first = items.spawnedCoins[0];
        arena.Host.StepUntil(() => first.IsGone, maxFrames: 100, delta: QuarterSecond);

        Assert.Equal(20, items.spawnedCoins.Count);
        Assert.DoesNotContain(first, items.spawnedCoins);
        // The 21st coin pushes out the first, and 21 coins ten seconds apart take 210 seconds.
        Assert.InRange(arena.Runtime.Clock.GameTime, 210f, 211f);
    }

    private static SceneObject Pickup(Runtime runtime, string name, Item.ItemType type)
    {
        var template = runtime.CreateTemplate(name);
        var trigger = template.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        template.AddComponent<Item>().type = type;
        return template;
    }

    private static (int Knights, int Guards) Count(Arena arena)
    {
        int knights = 0;
        int guards = 0;
        var parent = arena.EnemyParent.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            // Each child of the enemy parent must carry an EnemyMovement. Civilians add to neither
            // count.
            var type = parent.GetChild(i).Object.GetComponent<EnemyMovement>()!.enemyType;
            knights += type == EnemyMovement.EnemyType.Knight ? 1 : 0;
            guards += type == EnemyMovement.EnemyType.Guard ? 1 : 0;
        }

        return (knights, guards);
    }

    private static bool OutsideView(Arena arena, Vector3 point)
    {
        var v = arena.Camera.WorldToViewportPoint(point);
        // A point on the very edge counts as outside, and so does one behind the camera, where X
        // and Y alone could still fall between 0 and 1.
        return !(v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f);
    }
}
