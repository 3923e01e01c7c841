using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The cashier enemy as a template: a capsule on the enemy layer with a navigation agent, the enemy
/// health component, the cashier behaviour, a health bar above its head and a model whose animator
/// has the idle, walk, push and death states.
/// </summary>
public static class CashierTemplate
{
    public const string Name = "Cashier";

    /// <summary>Walking speed: a little slower than the player's run, so the player can escape its circle.</summary>
    public const float Speed = 3.2f;

    public static SceneObject Create(Runtime runtime, int enemyLayer = 0)
    {
        var template = runtime.CreateTemplate(Name);
        template.Layer = enemyLayer;
        float height = 1.9f * CashierModel.Look.Build;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        capsule.Radius = 0.38f;
        capsule.Height = height;
        var agent = template.AddComponent<NavigationAgent>();
        agent.Speed = Speed;
        agent.Radius = 0.38f;
        agent.Height = height;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 12f;
        var hitSound = template.AddComponent<AudioSource>();
        hitSound.Clip = GameSounds.Hit;
        GameplayTemplates.HearFromBody(hitSound);
        var enemy = template.AddComponent<Enemy>();
        enemy.source = hitSound;
        template.AddComponent<MarketBrawl.Game.Cashier>();

        var bar = runtime.CreateTemplate("HealthBar", template);
        bar.Transform.LocalPosition = new Vector3(0f, 2.35f * CashierModel.Look.Build, 0f);
        var slider = bar.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        var worldBar = bar.AddComponent<WorldBar>();
        worldBar.Size = new Vector2(0.9f, 0.1f);
        GameplayTemplates.KeepOffHud(worldBar);
        bar.AddComponent<HealthBarBillboard>();
        enemy.HealthBar = slider;

        var rig = HumanoidBuilder.Build(runtime, template, CashierModel.Look);
        var animator = rig.Object.AddComponent<Animator>();
        animator.Controller = Controller();
        rig.animator = animator;
        AmbientPlacement.AddEnvironmentCheck(template);
        return template;
    }

    /// <summary>
    /// Places a copy of the template and its patrol centre, an object of its own at
    /// <paramref name="centre"/>; the cashier starts at <paramref name="start"/>, or at the centre.
    /// </summary>
    public static MarketBrawl.Game.Cashier Place(Runtime runtime, SceneObject template, Vector3 centre, Vector3? start = null, Transform? parent = null)
    {
        var centreObject = runtime.CreateObject("CashierCentre", centre, parent);
        var copy = runtime.Instantiate(template, start ?? centre, Quaternion.Identity, parent);
        var cashier = copy.GetComponent<MarketBrawl.Game.Cashier>()!;
        cashier.centerPoint = centreObject.Transform;
        return cashier;
    }

    /// <summary>Idle and walk by "Move", the push on its trigger, the death from anywhere.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("cashier").AddFloat("Move").AddTrigger("Push").AddTrigger("Death");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 2f, loop: true));
        var walk = controller.AddState("Walk", new AnimationClip("walk", 0.8f, loop: true));
        var push = controller.AddState("Push", new AnimationClip("push", 0.6f));
        var death = controller.AddState("Death", new AnimationClip("death", 1.2f));
        controller.DefaultState = idle;
        AmbientPlacement.AddIdleVariety(controller, idle);

        idle.AddTransition(walk).When("Move", ConditionMode.Greater, 0.5f).Blend(0.15f);
        walk.AddTransition(idle).When("Move", ConditionMode.Less, 0.5f).Blend(0.15f);
        idle.AddTransition(push).When("Push").Blend(0.05f);
        walk.AddTransition(push).When("Push").Blend(0.05f);
        push.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        controller.AddAnyStateTransition(death).When("Death").Blend(0.1f);
        return controller;
    }
}
