using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The animator controllers of the player, the enemies and the death overlay. The humanoid rig poses
/// by state name, so the names here are the rig's vocabulary; the clips carry the events the
/// behaviours receive at the moments of their motion.
/// </summary>
internal static class CharacterAnimators
{
    /// <summary>When in the swing the blade is raised; the melee's own delay brings the hit to the strike.</summary>
    public const float PlayerAttackEventTime = 0.1f;

    public const float PlayerAttackLength = 0.6f;

    public const float KnightAttackLength = 1f;

    public const float KnightHitTime = 0.45f;

    public const float DeathFadeSeconds = 1.5f;

    /// <summary>Walk and run cycles with a step under each foot; idle, jump, fall and land; the attack swing; death while "Die" holds.</summary>
    public static AnimatorController Player()
    {
        var controller = new AnimatorController("Player")
            .AddFloat("Speed").AddFloat("MotionSpeed", 1f)
            .AddBool("Grounded", true).AddBool("Jump").AddBool("FreeFall").AddBool("Die")
            .AddTrigger("Attack");

        var walk = new AnimationClip("Walk", 1f, loop: true).AddEvent(0.2f, "OnFootstep").AddEvent(0.7f, "OnFootstep");
        var run = new AnimationClip("Run", 0.66f, loop: true).AddEvent(0.2f, "OnFootstep").AddEvent(0.7f, "OnFootstep");
        var tree = new BlendTree1D("Speed")
            .Add(new AnimationClip("Idle", 2.4f, loop: true), 0f)
            .Add(walk, 2f)
            .Add(run, 5.335f);
        var locomotion = controller.AddState("Locomotion", tree);
        var jump = controller.AddState("JumpStart", new AnimationClip("JumpStart", 0.35f));
        var air = controller.AddState("InAir", new AnimationClip("InAir", 0.8f, loop: true));
        var land = controller.AddState("JumpLand", new AnimationClip("JumpLand", 0.3f).AddEvent(0.05f, "OnLand"));
        var attack = controller.AddState("Attack", new AnimationClip("Attack", PlayerAttackLength).AddEvent(PlayerAttackEventTime, "RegisterAttack"));
        var death = controller.AddState("Death", new AnimationClip("Death", 1.2f));
        controller.DefaultState = locomotion;

        locomotion.AddTransition(jump).When("Jump").Blend(0.05f);
        locomotion.AddTransition(air).When("FreeFall").Blend(0.15f);
        locomotion.AddTransition(attack).When("Attack").Blend(0.05f);
        jump.AddTransition(air).AfterExitTime(1f).Blend(0.1f);
        jump.AddTransition(land).When("Grounded").When("Jump", ConditionMode.IsFalse).AfterExitTime(0.6f).Blend(0.05f);
        air.AddTransition(land).When("Grounded").Blend(0.05f);
        land.AddTransition(locomotion).AfterExitTime(1f).Blend(0.1f);
        attack.AddTransition(locomotion).AfterExitTime(0.9f).Blend(0.1f);
        controller.AddAnyStateTransition(death).When("Die").Blend(0.1f);
        death.AddTransition(locomotion).When("Die", ConditionMode.IsFalse).Blend(0.2f);
        return controller;
    }

    /// <summary>Idle, walk and run by "Moving" and "Running"; a knight's sword swing or a guard's grab on "Catch"; the death fall on "Death".</summary>
    public static AnimatorController Enemy(EnemyMovement.EnemyType type)
    {
        var controller = new AnimatorController(type + " animator")
            .AddBool("Moving").AddBool("Running").AddBool("Player").AddBool("Stop")
            .AddTrigger("Catch").AddTrigger("Return").AddTrigger("Death");
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 2.4f, loop: true));
        var walk = controller.AddState("Walk", new AnimationClip("Walk", 1.05f, loop: true));
        var run = controller.AddState("Run", new AnimationClip("Run", 0.62f, loop: true));
        var death = controller.AddState("Death", new AnimationClip("Death", 1.2f));
        controller.DefaultState = idle;

        idle.AddTransition(walk).When("Moving").When("Running", ConditionMode.IsFalse).Blend(0.15f);
        idle.AddTransition(run).When("Running").Blend(0.1f);
        walk.AddTransition(idle).When("Moving", ConditionMode.IsFalse).Blend(0.15f);
        walk.AddTransition(run).When("Running").Blend(0.1f);
        run.AddTransition(idle).When("Running", ConditionMode.IsFalse).When("Moving", ConditionMode.IsFalse).Blend(0.15f);
        run.AddTransition(walk).When("Running", ConditionMode.IsFalse).When("Moving").Blend(0.15f);
        controller.AddAnyStateTransition(death).When("Death").Blend(0.05f);

        if (type == EnemyMovement.EnemyType.Knight)
        {
            // Stands still for the swing, strikes as the blade comes down, walks on at the end.
            var attack = controller.AddState("Attack", new AnimationClip("Attack", KnightAttackLength)
                .AddEvent(0.1f, "StopKnight").AddEvent(KnightHitTime, "HitPlayer").AddEvent(0.9f, "GoKnight"));
            foreach (var from in new[] { idle, walk, run })
            {
                from.AddTransition(attack).When("Catch").Blend(0.05f);
            }

            attack.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        }
        else if (type == EnemyMovement.EnemyType.Guard)
        {
            // Reaches out and holds on while "Stop" lasts, then lets go.
            var grab = controller.AddState("Grab", new AnimationClip("Grab", 0.5f).AddEvent(0.1f, "Stop"));
            var hold = controller.AddState("Hold", new AnimationClip("Hold", 1f, loop: true));
            var release = controller.AddState("Release", new AnimationClip("Release", 0.3f).AddEvent(0.5f, "Go"));
            foreach (var from in new[] { idle, walk, run })
            {
                from.AddTransition(grab).When("Catch").Blend(0.05f);
            }

            grab.AddTransition(hold).AfterExitTime(1f).Blend(0.05f);
            hold.AddTransition(release).When("Stop", ConditionMode.IsFalse).Blend(0.1f);
            release.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        }

        return controller;
    }

    /// <summary>The black overlay: clear until "Death", then fading to black and staying there.</summary>
    public static AnimatorController DeathPanel()
    {
        var controller = new AnimatorController("DeathBlackPanel").AddTrigger("Death");
        var clear = controller.AddState("Clear", new AnimationClip("Clear", 1f, loop: true)
            .AddCurve(string.Empty, CurveProperty.ImageAlpha, FloatCurve.Linear(0f, 0f, 1f, 0f)));
        var fade = controller.AddState("Death", new AnimationClip("Death", DeathFadeSeconds)
            .AddCurve(string.Empty, CurveProperty.ImageAlpha, FloatCurve.Linear(0f, 0f, DeathFadeSeconds, 1f)));
        controller.DefaultState = clear;
        clear.AddTransition(fade).When("Death");
        return controller;
    }
}
