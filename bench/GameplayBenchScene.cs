/*
 * Builds a market scene entirely in code. Build names the layers, registers the scenes and loads
 * "Bench", which calls BuildScene to create the ground, camera, player, interface and flow objects
 * and wire their references by hand. Template then makes one pattern per enemy type, and the crowd
 * is instantiated from those at seeded positions, so the starting layout is the same in every
 * build.
 */
using System.Numerics;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Bench;

/// <summary>
/// A market-sized run for frame benchmarks: flat ground, the player with its controller, health,
/// wallet and weapon, the pause flow, the spawner and a crowd of civilians, knights and guards
/// spread over the navigation mesh, as many as a run has alive after so many minutes.
/// </summary>
internal static class GameplayBenchScene
{
    /// <summary>
    /// Layer numbers, not masks: an object's Layer takes the number, while a mask takes the bit,
    /// here 1 &lt;&lt; 8 = 256.
    /// </summary>
    private const int EnemyLayer = 8;
    private const int PlayerLayer = 10;
    private const int GroundLayer = 11;

    public static HeadlessHost Build(int enemies, int seed = 7)
    {
        // The seed reaches only the host; crowd positions come from a separate fixed seed in
        // BuildScene, so changing this one does not move them.
        var host = new HeadlessHost(seed);
        var runtime = host.Runtime;
        runtime.Layers.Name(EnemyLayer, "Enemy");
        runtime.Layers.Name(PlayerLayer, "Player");
        runtime.Layers.Name(GroundLayer, "Ground");
        // The loader's scene list below also names MainMenu, so a scene with a single object is
        // registered for it.
        runtime.Scenes.Register("MainMenu", static r => r.CreateObject("menu"));
        // The lambda carries the crowd size into the builder, because the scene callback receives
        // only the runtime.
        runtime.Scenes.Register("Bench", r => BuildScene(r, enemies));
        runtime.Scenes.LoadNow("Bench");
        return host;
    }

    private static void BuildScene(Runtime r, int enemies)
    {
        var ground = r.CreateObject("ground");
        ground.Layer = GroundLayer;
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(100f, 100f);

        var cameraObject = r.CreateObject("Main Camera", new Vector3(0f, 4f, -7f));
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();

        var surface = r.CreateObject("navigation").AddComponent<NavigationSurface>();
        surface.Size = new Vector3(100f, 6f, 100f);
        // The mask has only the ground's bit, 1 << 11 = 2048, which leaves out the player's and
        // enemies' layers. The surface's 100 by 100 extent matches the ground collider.
        surface.LayerMask = 1 << GroundLayer;

        var player = r.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        player.AddComponent<CharacterController>();
        var animator = player.AddComponent<Animator>();
        // This controller has parameters but no states or clips, unlike the ones Template builds
        // for enemies.
        animator.Controller = new AnimatorController("player")
            .AddFloat("Speed").AddFloat("MotionSpeed").AddBool("Grounded").AddBool("Jump").AddBool("FreeFall")
            .AddTrigger("Attack").AddBool("Die");
        r.CreateObject("model", player.Transform).AddComponent<MeshRenderer>().SharedMaterial = new Material("player", Color.White);
        var follow = r.CreateObject("follow", player.Transform);
        var inputs = player.AddComponent<TollmarkInputs>();
        var controller = player.AddComponent<ThirdPersonController>();
        controller.GroundLayers = 1 << GroundLayer;
        controller.CameraFollowTarget = follow;
        // Walking and sprinting get the same speed, so the sprint input makes no difference to the
        // pace set here.
        controller.MoveSpeed = CameraStart.RunSpeed;
        controller.SprintSpeed = CameraStart.RunSpeed;
        inputs.PlayerControl = controller;
        // Moving in a slow circle keeps chasers re-planning, as in a real fight.
        inputs.move = new Vector2(0.3f, 1f);
        var wallet = player.AddComponent<CoinsScoreManager>();
        var health = player.AddComponent<PlayerHealth>();
        // 1,073,741,823 points let the player outlast a long benchmark, and twice that still fits
        // in an int.
        health.maxHealth = int.MaxValue / 2;
        var melee = player.AddComponent<MeleeAttack>();
        melee.attackPoint = player.Transform;
        melee.enemyLayers = 1 << EnemyLayer;

        var canvas = r.CreateObject("canvas");
        var overlay = r.CreateObject("DeathBlackPanel", canvas.Transform);
        overlay.AddComponent<UiImage>().Color = Color.Clear;
        var healthText = r.CreateObject("health", canvas.Transform).AddComponent<UiText>();
        var healthBar = r.CreateObject("bar", canvas.Transform).AddComponent<UiSlider>();
        health.healthTextMOBILE = healthText;
        health.healthSliderMOBILE = healthBar;
        var coinsText = r.CreateObject("coins", canvas.Transform).AddComponent<UiText>();

        var flow = r.CreateObject("flow");
        var checker = flow.AddComponent<DeviceTypeChecker>();
        var loader = flow.AddComponent<MarketBrawl.Game.SceneManager>();
        loader.Scenes.AddRange(new[] { "MainMenu", "Bench", "MainMenu" });
        var parent = r.CreateObject("enemies");
        var spawner = flow.AddComponent<EnemySpawner>();
        // With the spawner disabled and its count at zero, the starting crowd comes from the loop
        // below.
        spawner.Enabled = false;
        spawner.navigationSurface = surface;
        spawner.mainCamera = camera;
        spawner.enemyParent = parent.Transform;
        spawner.numberOfEnemiesToSpawn = 0;
        var pause = flow.AddComponent<Pause>();
        pause.type = checker;
        pause.coinsManager = wallet;
        pause.spawner = spawner;
        pause.coinsText = coinsText;
        health.pause = pause;
        health.enemy = spawner;
        health.manager = loader;

        var templates = new[]
        {
            Template(r, EnemyMovement.EnemyType.NPC),
            Template(r, EnemyMovement.EnemyType.Knight),
            Template(r, EnemyMovement.EnemyType.Guard),
        };
        spawner.npcTemplates = new[] { templates[0] };
        // Each enemy takes two draws, x and then z, so enemy number i stands in the same place
        // whatever the crowd size.
        var random = new Random(11);
        // The first ten are civilians, then even indices give knights and odd ones guards: 160
        // enemies make 10, 75 and 75. Ten or fewer are all civilians.
        for (int i = 0; i < enemies; i++)
        {
            // A run has its ten civilians (kept by replacements) and knights and guards about evenly.
            var template = i < 10 ? templates[0] : templates[1 + (i & 1)];
            // Coordinates run from -45 up to 45, which keeps a margin of 5 inside the edge of the
            // 100 by 100 ground.
            var position = new Vector3(random.NextSingle() * 90f - 45f, 0f, random.NextSingle() * 90f - 45f);
            r.Instantiate(template, position, Quaternion.Identity, parent.Transform);
        }
    }

    private static SceneObject Template(Runtime r, EnemyMovement.EnemyType type)
    {
        var template = r.CreateTemplate(type.ToString());
        template.Layer = EnemyLayer;
        template.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        template.AddComponent<NavigationAgent>();
        template.AddComponent<Enemy>();
        var movement = template.AddComponent<EnemyMovement>();
        movement.enemyType = type;
        // Only civilians are given a movement type; knights and guards keep the component's
        // default.
        if (type == EnemyMovement.EnemyType.NPC)
        {
            movement.movementType = EnemyMovement.MovementType.MoveRandomly;
        }

        var model = r.CreateTemplate("model", template);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(type.ToString(), Color.Gray);
        var animator = model.AddComponent<Animator>();
        var controller = new AnimatorController(type.ToString())
            .AddBool("Moving").AddBool("Running").AddBool("Player").AddBool("Stop")
            .AddTrigger("Catch").AddTrigger("Return").AddTrigger("Death");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // Knights get a clip with a HitPlayer event at the middle, the others a grab with only
        // Stop and Go. The component added to the model below splits on the same type, so change
        // both together.
        var attack = controller.AddState("Attack", type == EnemyMovement.EnemyType.Knight
            ? new AnimationClip("attack", 1f).AddEvent(0.1f, "StopKnight").AddEvent(0.5f, "HitPlayer").AddEvent(0.9f, "GoKnight")
            : new AnimationClip("grab", 1f).AddEvent(0.1f, "Stop").AddEvent(0.9f, "Go"));
        controller.DefaultState = idle;
        idle.AddTransition(attack).When("Catch", ConditionMode.IsTrue);
        // No parameter condition is set for the way back, only exit time, whereas the way in needs
        // "Catch".
        attack.AddTransition(idle).HasExitTime = true;
        animator.Controller = controller;
        if (type == EnemyMovement.EnemyType.Knight)
        {
            model.AddComponent<HitEvent>();
        }
        else
        {
            model.AddComponent<StopPlayer>();
        }

        var bar = r.CreateTemplate("bar", template);
        // Raised 2.2 above the template's root, while the capsule's centre is at 1.
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var slider = bar.AddComponent<UiSlider>();
        bar.AddComponent<WorldBar>();
        bar.AddComponent<HealthBarBillboard>();
        // Set last because the slider exists only once the bar child has been built; Enemy was
        // added much earlier.
        template.GetComponent<Enemy>()!.HealthBar = slider;
        return template;
    }
}
