/*
 * Builds the gameplay scene through one call to Build, which creates objects on the given runtime
 * and connects them by setting fields and binding events. The order follows the dependencies: the
 * level returns the walking surface, the interface its widgets and the player its components, and
 * later blocks hand those references on. Pause, health and spawner refer to one another, so they
 * are linked only once the objects they need exist. Bind then routes the widgets' events, and the
 * intro camera is set up after it from the spawner, the controller and the follow camera. The
 * class keeps no state between calls.
 */
using System.Numerics;
using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;
using MarketBrawl.Quality;

namespace MarketBrawl.Game;

/// <summary>
/// The gameplay scene, built in code: the walled market, the player, the cameras and the intro, the
/// spawners with their templates, the cashier, the interface with its panels, the advertisement
/// components and the scene flow (game manager, scene loader, device checker, pause).
/// </summary>
public static class MarketScene
{
    public const string SceneName = "Market";

    /// <summary>Where the run begins: the south side of the square, facing the well.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -40f);

    public const float IntroSeconds = 4f;

    public static void Build(Runtime runtime)
    {
        SceneLayers.Name(runtime);
        // One surface serves the ambient holder, the enemy spawner and the item spawner, so all
        // three work from the same walkable ground.
        var surface = MarketLevel.Build(runtime);
        AmbientPlacement.AddSurfaceHolder(runtime, surface);
        var ui = GameplayInterface.Build(runtime);

        var player = PlayerBuilder.Build(runtime, PlayerStart);
        // The four lookups rely on PlayerBuilder having put these components on the root object.
        // If one were missing, the null-forgiving operator would hide it here: a null controller,
        // health or wallet fails when first used below, while null inputs would be passed on to
        // the touch relay without an error.
        var controller = player.GetComponent<ThirdPersonController>()!;
        var health = player.GetComponent<PlayerHealth>()!;
        var wallet = player.GetComponent<CoinsScoreManager>()!;
        var inputs = player.GetComponent<TollmarkInputs>()!;

        var cameraObject = runtime.CreateObject("Main Camera", PlayerStart + new Vector3(0f, 30f, -20f));
        // OccluderFade finds the camera through this tag; without it no body is marked as in the
        // way and nothing fades.
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 220f;
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.88f, 1f);

        var followObject = runtime.CreateObject("PlayerFollowCamera");
        var follow = followObject.AddComponent<FollowCamera>();
        follow.Follow = controller.CameraFollowTarget!.Transform;
        follow.Distance = 4.5f;
        follow.ShoulderOffset = new Vector3(0.6f, 0.35f, 0f);
        follow.Damping = 0.08f;
        follow.FieldOfView = 55f;
        // Bits 0, 9, 11 and 12 are set. Enemy and Player are left out, so bodies don't count as
        // obstacles for the camera; OccluderFade deals with those by fading them.
        follow.CollisionLayers = (1 << SceneLayers.Default) | (1 << SceneLayers.Environment) | (1 << SceneLayers.Ground) | (1 << SceneLayers.Overhang);
        follow.Noise.Amplitude = 3f;
        follow.Noise.Frequency = 12f;
        follow.Noise.AmplitudeGain = 0f;
        controller.Cam = follow;
        // Needs no wiring: it looks up the player and the main camera by their tags during its
        // late frame.
        followObject.AddComponent<OccluderFade>();

        var flow = runtime.CreateObject("GameFlow");
        runtime.CreateObject("GameManager").AddComponent<GameManager>();
        var loader = runtime.CreateObject("SceneManager").AddComponent<SceneManager>();
        // The menu is entered twice, so the list reads menu, market, menu at indices 0, 1 and 2.
        // Inserting or removing an entry shifts the index of those after it.
        loader.Scenes.Add(GameScenes.MainMenu);
        loader.Scenes.Add(SceneName);
        loader.Scenes.Add(GameScenes.MainMenu);

        var checker = flow.AddComponent<DeviceTypeChecker>();
        checker.mobileControls = ui.MobileControls;
        checker.mobileUI = ui.MobileUi;
        checker.pcUI = ui.DesktopUi;

        var enemies = runtime.CreateObject("Enemies");
        var spawnerObject = runtime.CreateObject("EnemySpawner");
        var spawner = spawnerObject.AddComponent<EnemySpawner>();
        spawner.npcTemplates = GameplayTemplates.Civilians(runtime);
        spawner.knightTemplate = GameplayTemplates.Knight(runtime);
        spawner.guardTemplate = GameplayTemplates.Guard(runtime);
        spawner.navigationSurface = surface;
        spawner.timerMOBILE = ui.TimerMobile;
        spawner.timerPC = ui.TimerDesktop;
        // The spawner and the cashier placed below share this parent, which keeps them under one
        // object.
        spawner.enemyParent = enemies.Transform;
        spawner.mainCamera = camera;

        var items = runtime.CreateObject("ItemsSpawner").AddComponent<ItemsSpawner>();
        items.coinTemplate = GameplayTemplates.Coin(runtime);
        items.potionTemplate = GameplayTemplates.Potion(runtime);
        items.navigationSurface = surface;

        // The Enemy layer passed here is the one that the player's melee mask and OccluderFade's
        // body mask select.
        var cashierTemplate = CashierTemplate.Create(runtime, SceneLayers.Enemy);
        CashierTemplate.Place(runtime, cashierTemplate, new Vector3(0f, 0f, 10f), new Vector3(3f, 0f, 11f), enemies.Transform);

        var pause = flow.AddComponent<Pause>();
        pause.type = checker;
        pause.coinsManager = wallet;
        pause.spawner = spawner;
        pause.PausePanel = ui.PausePanel;
        pause.RevivalPanel = ui.RevivalPanel;
        pause.NotEnoughMoney = ui.NotEnoughMoney;
        pause.coinToReviveText = ui.CoinToReviveText;
        pause.coinsText = ui.CoinsText;

        // Closes the loop between the two: health gets the pause component and the spawner, while
        // pause already holds that same spawner and the wallet. Both objects must exist before
        // this point.
        health.pause = pause;
        health.enemy = spawner;
        health.manager = loader;
        health.healthSliderMOBILE = ui.HealthBarMobile;
        health.healthTextMOBILE = ui.HealthTextMobile;
        health.healthSliderPC = ui.HealthBarDesktop;
        health.healthTextPC = ui.HealthTextDesktop;
        wallet.CoinsCounter = ui.CoinsMobile;

        var ads = runtime.CreateObject("Advertisements");
        // Loaded ahead, so the requests at 300 seconds and at the run's end find one ready; the
        // view outlives the scene, so the end-of-run advertisement plays over the next one.
        ads.AddComponent<InterstitialAd>().LoadOnStart = true;
        var rewarded = ads.AddComponent<RewardedAd>();
        // The reward reopens the offer; the close is not bound, so a viewer who gives up early
        // finds the not-enough-money panel still open instead of a dead player with no panel.
        rewarded.RewardEarned.Add(new AdBinding(pause, nameof(Pause.AdCompleted)));

        Bind(ui, pause, inputs, rewarded, runtime);

        var start = cameraObject.AddComponent<CameraStart>();
        start.timer = spawner;
        start.movement = controller;
        start.UI = ui.Hud;
        // The follow camera is handed over as a whole object, separate from the main camera that
        // carries the intro.
        start.gameplayCamera = followObject;
        var intro = cameraObject.AddComponent<IntroFlyover>();
        intro.cameraStart = start;
        intro.duration = IntroSeconds;
        intro.startLookAt = new Vector3(0f, 0f, 0f);
        intro.endLookAt = controller.CameraFollowTarget.Transform;
        // The last point is worked out from the follow camera's own settings: (0, 0, -40) plus
        // (0.6, 1.375 + 0.35, -4.5) gives (0.6, 1.725, -44.5), behind and beside the player's
        // follow target. Changing the distance or shoulder offset above moves the end of the
        // flight with it, so the intro still finishes where the gameplay view begins.
        intro.path =
        [
            new Vector3(-30f, 34f, -62f),
            new Vector3(18f, 16f, -52f),
            PlayerStart + new Vector3(follow.ShoulderOffset.X, PlayerBuilder.FollowTargetHeight + follow.ShoulderOffset.Y, -follow.Distance),
        ];

        QorviSetup.Place(runtime);
    }

    /// <summary>
    /// Targets are bound by method name. Using nameof makes a renamed or removed method a compile
    /// error, but it yields only a string, so the compiler doesn't check that the method's
    /// parameters suit the event.
    /// </summary>
    private static void Bind(GameplayInterface ui, Pause pause, TollmarkInputs inputs, RewardedAd rewarded, Runtime runtime)
    {
        ui.PauseButton.Clicked.Bind(pause, nameof(Pause.PauseGame));
        ui.ResumeButton.Clicked.Bind(pause, nameof(Pause.ResumeGame));
        ui.MenuButton.Clicked.Bind(pause, nameof(Pause.Menu));
        ui.YesButton.Clicked.Bind(pause, nameof(Pause.PlayerChoosedLife));
        ui.NoButton.Clicked.Bind(pause, nameof(Pause.PlayerChoosedDeath));
        ui.WatchAdButton.Clicked.Bind(pause, nameof(Pause.PlayerWatchAd));
        // The same click has two bindings: one tells pause that an advertisement was chosen, the
        // other shows it. The result returns separately, through the RewardEarned binding made in
        // Build.
        ui.WatchAdButton.Clicked.Bind(rewarded, nameof(RewardedAd.Show));
        ui.GiveUpButton.Clicked.Bind(pause, nameof(Pause.PlayerChoosedDeath));

        var relay = ui.MobileControls.AddComponent<UICanvasControllerInput>();
        // The relay writes to the player's own input component, so touch controls and the
        // controller share one input state.
        relay.tollmarkInputs = inputs;
        ui.Stick.Moved.Bind(relay, nameof(UICanvasControllerInput.VirtualMoveInput));
        ui.Look.Moved.Bind(relay, nameof(UICanvasControllerInput.VirtualLookInput));
        ui.JumpButton.Changed.Bind(relay, nameof(UICanvasControllerInput.VirtualJumpInput));
        ui.SprintButton.Changed.Bind(relay, nameof(UICanvasControllerInput.VirtualSprintInput));
        ui.AttackButton.Pressed.Bind(relay, nameof(UICanvasControllerInput.AttackInput));
    }
}
