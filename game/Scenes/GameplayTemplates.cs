using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The gameplay scene's templates: civilians, the guard and the knight (a capsule on the enemy
/// layer with a navigation agent, health, behaviour, hit and scream sources, a health bar and a posed
/// model), and the coin and potion pickups (triggers with their item marker).
/// </summary>
internal static class GameplayTemplates
{
    /// <summary>Three hits of the player's weapon: a struck civilian flees, a guard or knight fights on.</summary>
    public const int CivilianHealth = 30;

    public const int GuardHealth = 40;

    public const int KnightHealth = 60;

    public static SceneObject[] Civilians(Runtime runtime)
    {
        var men = CharacterLooks.Men;
        var women = CharacterLooks.Women;
        var templates = new SceneObject[men.Length + women.Length];
        for (int i = 0; i < men.Length; i++)
        {
            templates[i] = Enemy(runtime, men[i], EnemyMovement.EnemyType.NPC, male: true, CivilianHealth);
        }

        for (int i = 0; i < women.Length; i++)
        {
            templates[men.Length + i] = Enemy(runtime, women[i], EnemyMovement.EnemyType.NPC, male: false, CivilianHealth);
        }

        return templates;
    }

    public static SceneObject Guard(Runtime runtime) => Enemy(runtime, CharacterLooks.Guard, EnemyMovement.EnemyType.Guard, male: true, GuardHealth);

    public static SceneObject Knight(Runtime runtime) => Enemy(runtime, CharacterLooks.Knight, EnemyMovement.EnemyType.Knight, male: true, KnightHealth);

    public static SceneObject Enemy(Runtime runtime, Appearance look, EnemyMovement.EnemyType type, bool male, int health)
    {
        var template = runtime.CreateTemplate(look.Name);
        template.Layer = SceneLayers.Enemy;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.9f;
        var agent = template.AddComponent<NavigationAgent>();
        agent.Radius = 0.35f;
        agent.Height = 1.9f;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 12f;

        var hitSource = template.AddComponent<AudioSource>();
        hitSource.Clip = GameSounds.Hit;
        var screamSource = template.AddComponent<AudioSource>();
        HearFromBody(hitSource);
        HearFromBody(screamSource);

        var enemy = template.AddComponent<Enemy>();
        enemy.source = hitSource;
        enemy.Health = health;

        var movement = template.AddComponent<EnemyMovement>();
        movement.enemyType = type;
        movement.male = male;
        movement.Screaming = screamSource;
        movement.maleScreams = GameSounds.MaleScreams;
        movement.femaleScreams = GameSounds.FemaleScreams;
        if (type == EnemyMovement.EnemyType.NPC)
        {
            movement.movementType = EnemyMovement.MovementType.MoveRandomly;
            movement.moveSpeed = 1.6f;
        }

        var bar = runtime.CreateTemplate("HealthBar", template);
        bar.Transform.LocalPosition = new Vector3(0f, 2.35f * look.Build, 0f);
        var slider = bar.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        var worldBar = bar.AddComponent<WorldBar>();
        worldBar.Size = new Vector2(0.9f, 0.1f);
        KeepOffHud(worldBar);
        worldBar.FillColor = type == EnemyMovement.EnemyType.NPC ? new Color(0.95f, 0.75f, 0.1f, 1f) : new Color(0.85f, 0.1f, 0.1f, 1f);
        bar.AddComponent<HealthBarBillboard>();
        enemy.HealthBar = slider;

        var rig = HumanoidBuilder.Build(runtime, template, look);
        var controller = CharacterAnimators.Enemy(type);
        if (type == EnemyMovement.EnemyType.NPC)
        {
            // Townsfolk idle differently when there is something on the stalls to look at; the
            // controller takes its extra parameter before an animator adopts it.
            AmbientPlacement.AddIdleVariety(controller, controller.FindState("Idle")!);
            AmbientPlacement.AddEnvironmentCheck(template, 4f);
        }

        var animator = rig.Object.AddComponent<Animator>();
        animator.Controller = controller;
        rig.animator = animator;
        if (type == EnemyMovement.EnemyType.Knight)
        {
            rig.Object.AddComponent<HitEvent>();
        }
        else if (type == EnemyMovement.EnemyType.Guard)
        {
            rig.Object.AddComponent<StopPlayer>();
        }

        return template;
    }

    public static SceneObject Coin(Runtime runtime)
    {
        var template = Pickup(runtime, "Coin", Item.ItemType.coin, 0.6f);
        ItemModels.Coin(runtime, template);
        return template;
    }

    public static SceneObject Potion(Runtime runtime)
    {
        var template = Pickup(runtime, "Potion", Item.ItemType.health, 0.55f);
        ItemModels.Potion(runtime, template);
        return template;
    }

    private static SceneObject Pickup(Runtime runtime, string name, Item.ItemType type, float radius)
    {
        var template = runtime.CreateTemplate(name);
        var trigger = template.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        template.AddComponent<Item>().type = type;
        return template;
    }

    /// <summary>
    /// An enemy's sounds come from where it stands: full within the camera's distance behind the
    /// player, so a fight at the player's side is as loud as before, quieter and to one side further off.
    /// </summary>
    internal static void HearFromBody(AudioSource source)
    {
        source.Spatial = true;
        source.MinDistance = 5f;
    }

    /// <summary>
    /// A health bar stays readable and off the HUD: no wider than a tenth of the screen's height, below
    /// the HUD's top band, and not drawn for a body between the camera and the player (nearer than
    /// the camera's distance behind him).
    /// </summary>
    internal static void KeepOffHud(WorldBar bar)
    {
        bar.MaxScreenShare = 0.1f;
        bar.KeepBelowTop = 0.15f;
        bar.HideNearerThan = 3.5f;
    }
}
