/*
 * Builds a headless game scene for tests and keeps hold of its parts. Build prepares the host, the
 * saved coins and the layer names, registers the scenes, loads the arena through BuildScene, lets
 * the caller add to it and then steps one frame. BuildScene fills the properties and connects the
 * components to each other, so the properties are usable only once the scene has loaded. The
 * remaining helpers add pickups, targets and enemies to the running scene or act on the player,
 * and tests move time on through Host.
 */
using System.Numerics;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

/// <summary>
/// A small gameplay scene built in code: flat ground, the player with its controller, health,
/// wallet and weapon, the pause component with its panels, the defeat overlay and the spawner.
/// No intro: the run is as the run start leaves it.
/// </summary>
internal sealed class Arena
{
    /// <summary>
    /// Layer numbers are bit positions in the masks below, and Build gives each its name. Objects
    /// and masks must use the same constant, or ground checks and strikes miss them.
    /// </summary>
    public const int EnemyLayer = 8;
    public const int PlayerLayer = 10;
    public const int GroundLayer = 11;
    public const string SceneName = "Arena";

    /// <summary>
    /// Private, so an arena comes only from Build. Until BuildScene has run, the properties marked
    /// with null! really are null.
    /// </summary>
    private Arena(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SceneObject Player { get; private set; } = null!;

    public ThirdPersonController Controller { get; private set; } = null!;

    public TollmarkInputs Inputs { get; private set; } = null!;

    public PlayerHealth Health { get; private set; } = null!;

    public CoinsScoreManager Wallet { get; private set; } = null!;

    public MeleeAttack Melee { get; private set; } = null!;

    public Animator PlayerAnimator { get; private set; } = null!;

    public Pause Pause { get; private set; } = null!;

    public DeviceTypeChecker Checker { get; private set; } = null!;

    public SceneObject PausePanel { get; private set; } = null!;

    public SceneObject RevivalPanel { get; private set; } = null!;

    public SceneObject NotEnoughMoney { get; private set; } = null!;

    public UiText CoinToReviveText { get; private set; } = null!;

    public UiText CoinsText { get; private set; } = null!;

    public UiText HealthText { get; private set; } = null!;

    public UiImage DeathImage { get; private set; } = null!;

    public Animator DeathAnimator { get; private set; } = null!;

    public EnemySpawner Spawner { get; private set; } = null!;

    public SceneObject Attacker { get; private set; } = null!;

    /// <summary>
    /// One bit per layer: layer 8 gives 1 &lt;&lt; 8 = 256.
    /// </summary>
    public static int EnemyMask => 1 << EnemyLayer;

    /// <summary>Builds the arena and steps one frame so every start has run.</summary>
    public NavigationSurface Surface { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public SceneObject EnemyParent { get; private set; } = null!;

    /// <summary>
    /// The extra callback is the place for components that must exist before the first frame.
    /// Whatever a test adds after Build returns gets its start in a later step.
    /// </summary>
    public static Arena Build(int coins = 0, bool ads = true, int seed = 1, Action<Arena>? extra = null)
    {
        var host = new HeadlessHost(seed, rethrow: true);
        // Stored before the scene loads, so the amount is already there when the wallet component
        // is created.
        host.Runtime.Preferences.SetInt("CurrentCoins", coins);
        host.Runtime.Layers.Name(EnemyLayer, "Enemy");
        host.Runtime.Layers.Name(9, "Environment");
        host.Runtime.Layers.Name(PlayerLayer, "Player");
        host.Runtime.Layers.Name(GroundLayer, "Ground");
        // Created before the scenes are registered because the scene callback below fills this
        // same instance.
        var arena = new Arena(host);
        // A bare scene under the menu's name, so that leaving the arena has somewhere to go.
        host.Runtime.Scenes.Register("MainMenu", static r => r.CreateObject("menu"));
        host.Runtime.Scenes.Register(SceneName, r =>
        {
            // The arena's own objects come first, so extra can refer to the spawner, the surface
            // and the player.
            arena.BuildScene(r);
            extra?.Invoke(arena);
        });
        host.Runtime.Scenes.LoadNow(SceneName);
        // The checker exists only after the load, and the flag has to be set before the step below
        // runs the first frame.
        arena.Checker.Ads = ads;
        host.Step();
        return arena;
    }

    /// <summary>A trigger pickup of the given kind, placed on the player.</summary>
    public SceneObject PickupOnPlayer(Item.ItemType type)
    {
        // The trigger's centre is one unit above the player's position, so with a radius of 0.5 it
        // spans heights 0.5 to 1.5, at the player's body and not at the feet. The pickup takes
        // effect only when the host is stepped.
        var pickup = Runtime.CreateObject(type == Item.ItemType.coin ? "coin" : "potion", Player.Position + new Vector3(0f, 1f, 0f));
        var collider = pickup.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.IsTrigger = true;
        pickup.AddComponent<Item>().type = type;
        return pickup;
    }

    /// <summary>An enemy that takes hits: a capsule on the enemy layer with a health component.</summary>
    public Enemy TargetAt(Vector3 position, int health = 100)
    {
        // Placed outside the enemy parent and without an EnemyMovement, so it stands still and
        // does not show up among the spawner's children.
        var obj = Runtime.CreateObject("target", position);
        obj.Layer = EnemyLayer;
        var capsule = obj.AddComponent<CapsuleCollider>();
        // Raises the capsule by one unit so that the object's position marks the feet.
        capsule.Center = new Vector3(0f, 1f, 0f);
        var enemy = obj.AddComponent<Enemy>();
        enemy.Health = health;
        return enemy;
    }

    /// <summary>
    /// An enemy template: a capsule on the enemy layer with an agent, health, behaviour and a model
    /// whose animator plays the attack clip with its events when "Catch" is set.
    /// </summary>
    public SceneObject EnemyTemplate(EnemyMovement.EnemyType type, int health = 100)
    {
        var template = Runtime.CreateTemplate(type.ToString());
        template.Layer = EnemyLayer;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        template.AddComponent<NavigationAgent>();
        var enemy = template.AddComponent<Enemy>();
        enemy.Health = health;
        var movement = template.AddComponent<EnemyMovement>();
        movement.enemyType = type;
        // Only civilians are told to roam; knights and guards keep the component's default
        // movement type.
        if (type == EnemyMovement.EnemyType.NPC)
        {
            movement.movementType = EnemyMovement.MovementType.MoveRandomly;
        }

        // The model is a child template, so copies of the enemy bring it along. The animator and
        // the component for its clip events sit together on this child, not on the enemy's root.
        var model = Runtime.CreateTemplate("model", template);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(type.ToString(), new Color(0.6f, 0.6f, 0.6f, 1f));
        var animator = model.AddComponent<Animator>();
        animator.Controller = EnemyController(type == EnemyMovement.EnemyType.Knight);
        // This choice must match the clip chosen in EnemyController. The knight's clip raises
        // StopKnight, HitPlayer and GoKnight for HitEvent; the other clip raises Stop and Go for
        // StopPlayer.
        if (type == EnemyMovement.EnemyType.Knight)
        {
            model.AddComponent<HitEvent>();
        }
        else
        {
            model.AddComponent<StopPlayer>();
        }

        return template;
    }

    /// <summary>Places a copy of the template at a point, as the spawner would.</summary>
    public SceneObject Place(SceneObject template, Vector3 position) =>
        Runtime.Instantiate(template, position, Quaternion.Identity, EnemyParent.Transform);

    private static AnimatorController EnemyController(bool knight)
    {
        // Only Catch drives a transition. The other parameters are declared without one, so
        // setting them leaves the state as it is.
        var controller = new AnimatorController("enemy")
            .AddBool("Moving").AddBool("Running").AddBool("Player").AddBool("Stop")
            .AddTrigger("Catch").AddTrigger("Return").AddTrigger("Death");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // In the knight's one-second clip the blow at 0.5 falls between the stop at 0.1 and the
        // release at 0.9. The grab clip, used for guards and civilians alike, has no HitPlayer
        // event, so its animation deals no blow.
        var attackClip = knight
            ? new AnimationClip("attack", 1f).AddEvent(0.1f, "StopKnight").AddEvent(0.5f, "HitPlayer").AddEvent(0.9f, "GoKnight")
            : new AnimationClip("grab", 1f).AddEvent(0.1f, "Stop").AddEvent(0.9f, "Go");
        var attack = controller.AddState("Attack", attackClip);
        controller.DefaultState = idle;
        idle.AddTransition(attack).When("Catch", ConditionMode.IsTrue);
        // The way back has no condition, only an exit time, so the attack ends by itself and a new
        // Catch can start another.
        var back = attack.AddTransition(idle);
        back.HasExitTime = true;
        return controller;
    }

    /// <summary>Hits the player as a knight would, from the attacker standing one unit in front.</summary>
    public void Hit(int damage = 1) => Health.TakeDamage(damage, Attacker.Transform, false);

    /// <summary>
    /// The overlay's controller has no transitions that could use up the trigger, so once set it
    /// still reads as true in later frames.
    /// </summary>
    public bool DeathTriggered => DeathAnimator.GetBool("Death");

    private void BuildScene(Runtime r)
    {
        var ground = r.CreateObject("ground");
        ground.Layer = GroundLayer;
        // Much wider than the 60 by 60 navigation surface, so there is ground under the whole area
        // where spawn points are sought.
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(200f, 200f);

        // Stands three units up and six behind the origin, where the player starts. Tests that
        // check for spawns outside the view measure against this camera.
        var cameraObject = r.CreateObject("Main Camera", new Vector3(0f, 3f, -6f));
        cameraObject.Tag = "MainCamera";
        Camera = cameraObject.AddComponent<Camera>();

        var surfaceObject = r.CreateObject("navigation");
        Surface = surfaceObject.AddComponent<NavigationSurface>();
        Surface.Size = new Vector3(60f, 6f, 60f);
        // Only the ground layer feeds the navigation mesh, so the player and the enemies do not
        // shape it.
        Surface.LayerMask = 1 << GroundLayer;
        EnemyParent = r.CreateObject("enemies");

        Player = r.CreateObject("Player");
        Player.Tag = "Player";
        Player.Layer = PlayerLayer;
        Player.AddComponent<CharacterController>();
        PlayerAnimator = Player.AddComponent<Animator>();
        PlayerAnimator.Controller = new AnimatorController("player")
            .AddFloat("Speed").AddFloat("MotionSpeed").AddBool("Grounded").AddBool("Jump").AddBool("FreeFall")
            .AddTrigger("Attack").AddBool("Die");
        var model = r.CreateObject("model", Player.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("player", new Color(0.2f, 0.4f, 0.8f, 1f));
        var follow = r.CreateObject("follow", Player.Transform);
        Inputs = Player.AddComponent<TollmarkInputs>();
        Controller = Player.AddComponent<ThirdPersonController>();
        Controller.GroundLayers = 1 << GroundLayer;
        Controller.CameraFollowTarget = follow;
        // There is no intro here to set the speeds, so both get the run speed directly.
        Controller.MoveSpeed = CameraStart.RunSpeed;
        Controller.SprintSpeed = CameraStart.RunSpeed;
        Inputs.PlayerControl = Controller;
        Wallet = Player.AddComponent<CoinsScoreManager>();
        Health = Player.AddComponent<PlayerHealth>();
        Melee = Player.AddComponent<MeleeAttack>();
        // The weapon's reach is measured from the player's own position, so a test can place
        // targets by their distance from the player.
        Melee.attackPoint = Player.Transform;
        Melee.enemyLayers = EnemyMask;

        // A bare transform without collider or behaviour. It only gives Hit a direction for the
        // blow, one unit along Z.
        Attacker = r.CreateObject("attacker", new Vector3(0f, 0f, 1f));

        var canvas = r.CreateObject("canvas");
        PausePanel = Panel(r, "PausePanel", canvas);
        RevivalPanel = Panel(r, "RevivalPanel", canvas);
        NotEnoughMoney = Panel(r, "NotEnoughMoney", canvas);
        // A child of a hidden panel, so it is not active in the scene until that panel is shown.
        CoinToReviveText = r.CreateObject("yes", RevivalPanel.Transform).AddComponent<UiText>();
        CoinsText = r.CreateObject("you have", NotEnoughMoney.Transform).AddComponent<UiText>();
        HealthText = r.CreateObject("health text", canvas.Transform).AddComponent<UiText>();
        var bar = r.CreateObject("health bar", canvas.Transform).AddComponent<UiSlider>();
        // Only the MOBILE text and slider are connected, so tests read the health display from
        // these.
        Health.healthTextMOBILE = HealthText;
        Health.healthSliderMOBILE = bar;

        var overlay = r.CreateObject("DeathBlackPanel", canvas.Transform);
        DeathImage = overlay.AddComponent<UiImage>();
        // Starts fully transparent, so a test can tell when the defeat fade has begun.
        DeathImage.Color = new Color(0f, 0f, 0f, 0f);
        DeathAnimator = overlay.AddComponent<Animator>();
        DeathAnimator.Controller = new AnimatorController("overlay").AddTrigger("Death");

        var flow = r.CreateObject("flow");
        Checker = flow.AddComponent<DeviceTypeChecker>();
        var loader = flow.AddComponent<SceneManager>();
        // Each name has to be one that Build registers, or loading it would find no scene.
        loader.Scenes.AddRange(new[] { "MainMenu", SceneName, "MainMenu" });
        Spawner = flow.AddComponent<EnemySpawner>();
        // Left off so that no run starts by itself: a test starts it by calling Delay. The enemy
        // templates stay unset, and tests that only watch the clock run without them.
        Spawner.Enabled = false;
        Spawner.navigationSurface = Surface;
        Spawner.mainCamera = Camera;
        Spawner.enemyParent = EnemyParent.Transform;
        // With zero civilians, Delay places at most the opening knight and guard, which keeps
        // counts in tests easy to predict.
        Spawner.numberOfEnemiesToSpawn = 0;
        Pause = flow.AddComponent<Pause>();
        Pause.type = Checker;
        Pause.coinsManager = Wallet;
        Pause.spawner = Spawner;
        Pause.PausePanel = PausePanel;
        Pause.RevivalPanel = RevivalPanel;
        Pause.NotEnoughMoney = NotEnoughMoney;
        Pause.coinToReviveText = CoinToReviveText;
        Pause.coinsText = CoinsText;

        // Connected last because the health component is made before the pause, spawner and loader
        // it refers to. All of this happens before the first frame, so starts find the links in
        // place.
        Health.pause = Pause;
        Health.enemy = Spawner;
        Health.manager = loader;
    }

    private static SceneObject Panel(Runtime r, string name, SceneObject canvas)
    {
        var panel = r.CreateObject(name, canvas.Transform);
        // Hidden from the beginning, so a panel found active in a test was opened by the game
        // code.
        panel.SetActive(false);
        return panel;
    }
}
