/*
 * Loads the complete market through MarketFixture and checks it from two sides: how it plays, by
 * stepping the host through the intro, the start of the run and the first inputs, and how it is
 * put together, by looking up the objects, layers, templates and components that the behaviours
 * depend on. The tests on templates inspect the spawners' templates directly, without waiting for
 * a spawn. Many expected values come from MarketScene and MarketLevel, so those may change without
 * touching the tests.
 */
using System.Numerics;
using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class MarketSceneTests
{
    [Fact]
    public void BuildsAndPlaysWithoutErrorsOrWarnings()
    {
        var market = MarketFixture.Load();
        market.Host.StepFor(MarketScene.IntroSeconds + 20f);

        Assert.Equal(0, market.Host.Log.Count(LogLevel.Error));
        Assert.Equal(0, market.Host.Log.Count(LogLevel.Warning));
        // Of the 20 s stepped after the intro one may be missing, as survival time counts whole
        // seconds from the moment the run starts.
        Assert.True(market.Spawner.survivalTime >= 19);
    }

    [Fact]
    public void TheRunStartsWhenTheIntroEnds()
    {
        var market = MarketFixture.Load();
        var follow = market.Find("PlayerFollowCamera");
        var hud = market.Find("GameUI");

        // Stops a quarter second short of the end to see the state before the handover: controls,
        // HUD and follow camera are all still off, and the cashier is the only enemy.
        market.Host.StepFor(MarketScene.IntroSeconds - 0.25f);
        Assert.False(market.Intro.Finished);
        Assert.False(market.Controller.Enabled);
        Assert.False(hud.ActiveSelf);
        Assert.False(follow.ActiveSelf);
        Assert.Equal(1, CountEnemies(market));

        market.SkipIntro();
        Assert.True(market.Controller.Enabled);
        Assert.True(hud.ActiveSelf);
        Assert.True(follow.ActiveSelf);
        Assert.Equal(3f, market.Controller.MoveSpeed);

        // Ten townsfolk, a knight and a guard, beside the cashier who was there from the start.
        Assert.Equal(1 + 12, CountEnemies(market));
        // Just over one second, so that the counter has ticked exactly once; the HUD must show the
        // same number.
        market.Host.StepFor(1.02f);
        Assert.Equal(1, market.Spawner.survivalTime);
        Assert.Equal("1", market.Find("MobileUI").Transform.Find("SurvivalTime")!.Object.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void ThePlayerStartsOnOpenGroundAndStandsStillWithoutInput()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        market.Host.StepFor(0.5f);
        var at = market.Player.Transform.Position;
        // Drift is measured on the ground plane alone. Height has its own, wider range below, so
        // that settling onto the floor doesn't count as drifting.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(MarketScene.PlayerStart.X, MarketScene.PlayerStart.Z)) < 0.05f, $"the player drifted to {at}");
        Assert.InRange(at.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void TheIntroEndsWhereTheFollowCameraTakesOver()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        var camera = market.Find("Main Camera").Transform.Position;
        // SkipIntro stops as soon as the intro reports that it has finished. One more step lets
        // the follow camera place the main camera, and the distance between the two positions is
        // the jump a player would see.
        market.Host.Step();
        var followed = market.Runtime.Rendering.MainCamera!.Transform.Position;
        Assert.True(Vector3.Distance(camera, followed) < 0.5f, $"camera jumped from {camera} to {followed}");
    }

    [Fact]
    public void ScenePiecesTheBehavioursExpectArePresent()
    {
        var market = MarketFixture.Load();
        var runtime = market.Runtime;

        Assert.Equal(SceneLayers.Player, market.Player.Layer);
        Assert.NotNull(runtime.Objects.FindWithTag("MainCamera")!.GetComponent<Camera>());
        Assert.NotNull(market.Find("DeathBlackPanel").GetComponent<UiImage>());
        Assert.Equal(9, runtime.Layers.NameToLayer("Environment"));
        Assert.Equal(0, runtime.Layers.NameToLayer("Default"));
        // The SceneManager's own list names the menu twice, around the market, while the runtime
        // has the menu at index 0 and the market at index 1. The two orders are checked
        // separately.
        Assert.Equal(new[] { "MainMenu", MarketScene.SceneName, "MainMenu" }, runtime.Objects.FindOfType<SceneManager>()!.Scenes);
        Assert.Equal(new[] { "MainMenu", MarketScene.SceneName }, new[] { runtime.Scenes.NameAt(0), runtime.Scenes.NameAt(1) });
        Assert.Equal(1, runtime.Rendering.CountActiveLights(LightType.Directional));
        Assert.True(runtime.Rendering.CountActiveLights(LightType.Point) >= 8);
        Assert.NotNull(runtime.Objects.FindOfType<InterstitialAd>());
        Assert.NotNull(runtime.Objects.FindOfType<GameManager>());
        Assert.NotNull(runtime.Objects.FindOfType<ItemsSpawner>());

        var checker = runtime.Objects.FindOfType<DeviceTypeChecker>()!;
        // On the headless host the mobile interface is the one switched on, which is why other
        // tests can use its stick and survival time.
        Assert.True(checker.mobileUI!.ActiveSelf);
        Assert.True(checker.mobileControls!.ActiveSelf);
        Assert.False(checker.pcUI!.ActiveSelf);
    }

    [Fact]
    public void TheSpawnAreaCoversTheWalkableGround()
    {
        var market = MarketFixture.Load();
        var surface = market.Spawner.navigationSurface!;
        var centre = surface.Transform.Position;
        var size = surface.Size;
        // The spawn area reaches three times the surface's size to each side of its centre, the
        // same factor as in the range check below. It must be at least as large as the level's
        // half size.
        Assert.True(size.X * 3f >= MarketLevel.HalfSize && size.Z * 3f >= MarketLevel.HalfSize);

        // The square's open ground is on the mesh, right up to the walls.
        foreach (var point in new[] { new Vector3(0f, 0f, -40f), new Vector3(45f, 0f, 0f), new Vector3(-24f, 0f, 24f), new Vector3(10f, 0f, 46f) })
        {
            // The mesh may lie up to 1.5 units from the point asked for, which allows for the
            // margin kept along walls.
            Assert.True(market.Runtime.Navigation.SamplePosition(point, 1.5f, NavigationAreas.All, out var hit), $"no mesh near {point}");
            Assert.InRange(hit.Position.X, centre.X - 3f * size.X, centre.X + 3f * size.X);
        }
    }

    /// <summary>
    /// Guard and knight have one template each, found through their own field; townsfolk share an
    /// array, so their rows are told apart by name.
    /// </summary>
    public static TheoryData<string, EnemyMovement.EnemyType> EnemyTemplates => new()
    {
        { "Farmer", EnemyMovement.EnemyType.NPC },
        { "Flower seller", EnemyMovement.EnemyType.NPC },
        { "Guard", EnemyMovement.EnemyType.Guard },
        { "Knight", EnemyMovement.EnemyType.Knight },
    };

    [Theory]
    [MemberData(nameof(EnemyTemplates))]
    public void EnemyTemplatesCarryWhatTheirBehavioursNeed(string name, EnemyMovement.EnemyType type)
    {
        var market = MarketFixture.Load();
        var spawner = market.Spawner;
        var template = type switch
        {
            EnemyMovement.EnemyType.Guard => spawner.guardTemplate!,
            EnemyMovement.EnemyType.Knight => spawner.knightTemplate!,
            _ => Array.Find(spawner.npcTemplates, t => t.Name == name)!,
        };

        Assert.Equal(name, template.Name);
        Assert.True(template.IsTemplate);
        Assert.Equal(SceneLayers.Enemy, template.Layer);
        Assert.NotNull(template.GetComponent<CapsuleCollider>());
        Assert.NotNull(template.GetComponent<NavigationAgent>());
        var movement = template.GetComponent<EnemyMovement>()!;
        Assert.Equal(type, movement.enemyType);
        // Only townsfolk wander from the start. Guards and knights begin standing.
        Assert.Equal(type == EnemyMovement.EnemyType.NPC ? EnemyMovement.MovementType.MoveRandomly : EnemyMovement.MovementType.DontMove, movement.movementType);
        Assert.Equal(2, movement.maleScreams!.Length);
        Assert.Equal(2, movement.femaleScreams!.Length);

        // A hit of the player's weapon leaves it standing, so flashes, flight and bars show.
        var enemy = template.GetComponent<Enemy>()!;
        Assert.True(enemy.Health > market.Player.GetComponent<MeleeAttack>()!.damage);
        Assert.NotNull(enemy.source!.Clip);
        Assert.NotNull(enemy.HealthBar);

        var animator = template.GetComponentInChildren<Animator>()!;
        // Parameters are addressed by name when the game or a test sets them, so each one must
        // exist on every kind of enemy, including those that its type doesn't use.
        foreach (var parameter in new[] { "Moving", "Running", "Player", "Stop", "Catch", "Return", "Death" })
        {
            Assert.True(animator.HasParameter(parameter), parameter);
        }

        Assert.NotNull(animator.GetComponent<HumanoidRig>());
        // The equality works both ways: a knight must have a HitEvent and the others must not, and
        // likewise StopPlayer belongs to the guard alone. Both are looked for on the animator's
        // object, not on the template's root.
        Assert.Equal(type == EnemyMovement.EnemyType.Knight, animator.GetComponent<HitEvent>() is not null);
        Assert.Equal(type == EnemyMovement.EnemyType.Guard, animator.GetComponent<StopPlayer>() is not null);
    }

    [Theory]
    [InlineData(Item.ItemType.coin)]
    [InlineData(Item.ItemType.health)]
    public void PickupTemplatesAreTriggersWithTheirKind(Item.ItemType type)
    {
        var market = MarketFixture.Load();
        var items = market.Runtime.Objects.FindOfType<ItemsSpawner>()!;
        var template = type == Item.ItemType.coin ? items.coinTemplate! : items.potionTemplate!;
        Assert.Equal(type, template.GetComponent<Item>()!.type);
        // The collider must be a trigger, so that the player walks through a pickup and isn't
        // stopped by it.
        Assert.True(template.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.NotNull(template.GetComponentInChildren<MeshRenderer>());
    }

    [Fact]
    public void KeyboardAndMouseDriveThePlayerThroughTheActionMap()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        var start = market.Player.Transform.Position;
        market.Host.SetKey(Key.W, true);
        market.Host.StepFor(1f);
        market.Host.SetKey(Key.W, false);
        // At a move speed of 3, one second covers 3 units at most; asking for half of that leaves
        // room for speeding up.
        Assert.True(market.Player.Transform.Position.Z - start.Z > 1.5f);

        market.Host.InputDevice.SetMouseButton(MouseButton.Left, true);
        market.Host.Step();
        market.Host.InputDevice.SetMouseButton(MouseButton.Left, false);
        // Eight frames are enough for the click to reach the animator and few enough for the swing
        // to be still running when the pose is read.
        market.Host.StepFrames(8);
        Assert.Equal(PoseKind.Attack, market.Player.Transform.Find("Geometry")!.Object.GetComponent<HumanoidRig>()!.CurrentPose);
    }

    /// <summary>
    /// Templates carry an Enemy too but are not counted: right after loading the result is 1, the
    /// cashier, although the spawner's templates already exist.
    /// </summary>
    private static int CountEnemies(MarketFixture market)
    {
        var enemies = new List<Enemy>();
        market.Runtime.Objects.FindAllOfType(enemies);
        return enemies.Count;
    }
}
