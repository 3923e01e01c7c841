/*
 * Exercises the player's melee attack and what a hit does to an enemy: damage, colour flash,
 * knockback, death and the civilians' flight. Tests build an Arena, register an attack or call
 * TakeDamage directly, then advance the host's clock and read health, position or components.
 * Timed effects are pinned from both sides, with one check just before the expected moment and one
 * just after. Attack tests must first let the opening cooldown pass, which the Targets helper
 * does.
 */
using System.Numerics;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class MeleeAndEnemyHealthTests
{
    /// <summary>An arena whose clock has passed the first cooldown, with the given targets in front of the player.</summary>
    private static (Arena Arena, Enemy[] Targets) Targets(params Vector3[] positions)
    {
        var arena = Arena.Build();
        var targets = new Enemy[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            targets[i] = arena.TargetAt(positions[i]);
        }

        // Without this wait the first attack would be ignored, as
        // AnAttackInTheFirstCooldownOfTheGameIsIgnored shows.
        arena.Host.StepFor(0.5f);
        return (arena, targets);
    }

    [Fact]
    public void ACountedAttackHitsEveryEnemyInRangeOnceAfterTheDamageDelay()
    {
        // Distances from the origin are 1, 1, about 0.94 and 4, so the first three are hit and the
        // last is out of range.
        var (arena, targets) = Targets(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), new Vector3(-0.5f, 0f, -0.8f), new Vector3(4f, 0f, 0f));

        arena.Melee.RegisterAttack();
        // Damage must land after 0.1875 s and by 0.21875 s (0.1875 + 0.03125). These times are
        // sums of powers of two, so floats hold them exactly.
        arena.Host.StepFor(0.1875f);
        Assert.All(targets, t => Assert.Equal(100, t.Health));

        arena.Host.StepFor(0.03125f);
        Assert.Equal(new[] { 90, 90, 90, 100 }, Array.ConvertAll(targets, t => t.Health));
    }

    /// <summary>
    /// The rows bracket the cooldown: a second attack after 0.375 s is dropped, leaving 100 - 10 =
    /// 90 health, while one after 0.4375 s counts and leaves 80.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.375f, 1)]
    [InlineData(0.4375f, 2)]
    [InlineData(0.5f, 2)]
    public void AttackEventsInsideTheCooldownAreIgnored(float gap, int counted)
    {
        var (arena, targets) = Targets(new Vector3(0f, 0f, 1f));
        // Without this the first hit would push the target two units away, and the second attack
        // could miss for reasons unrelated to the cooldown.
        targets[0].knockbackDistance = 0f;

        arena.Melee.RegisterAttack();
        arena.Host.StepFor(gap);
        arena.Melee.RegisterAttack();
        arena.Host.StepFor(0.5f);

        Assert.Equal(100 - 10 * counted, targets[0].Health);
    }

    [Fact]
    public void AnAttackInTheFirstCooldownOfTheGameIsIgnored()
    {
        // Built directly, because Targets would already have stepped past the cooldown under test.
        var arena = Arena.Build();
        var target = arena.TargetAt(new Vector3(0f, 0f, 1f));

        arena.Melee.RegisterAttack();
        arena.Host.StepFor(0.5f);

        Assert.Equal(100, target.Health);
    }

    [Fact]
    public void AnEnemyThatLeavesTheSphereDuringTheDelayIsNotHitAndOneThatEntersIs()
    {
        var (arena, targets) = Targets(new Vector3(0f, 0f, 1f), new Vector3(5f, 0f, 0f));

        arena.Melee.RegisterAttack();
        // The attack is under way before the two enemies swap places, so the result shows that
        // targets are chosen when the damage lands, not when the attack is registered.
        arena.Host.Step();
        targets[0].Transform.Position = new Vector3(0f, 0f, 6f);
        targets[1].Transform.Position = new Vector3(0f, 0f, -1f);
        arena.Host.StepFor(0.25f);

        Assert.Equal(100, targets[0].Health);
        Assert.Equal(90, targets[1].Health);
    }

    [Fact]
    public void AHitFlashesTheEnemyRedAndReturnsItToItsOwnColour()
    {
        var (arena, targets) = Targets(new Vector3(0f, 0f, 1f));
        var other = arena.TargetAt(new Vector3(0f, 0f, 10f));
        var renderer = arena.Runtime.CreateObject("body", targets[0].Transform).AddComponent<MeshRenderer>();
        var shared = new Material("shared", new Color(0.2f, 0.2f, 0.2f, 1f));
        renderer.SharedMaterial = shared;
        arena.Runtime.CreateObject("body", other.Transform).AddComponent<MeshRenderer>().SharedMaterial = shared;
        // A fresh component picks up the renderer at its start.
        var enemy = targets[0].Object.AddComponent<Enemy>();
        arena.Host.Step();
        // The new component starts while the old one is still present; the old one is then removed
        // and a step run, so the hit below is handled by the new component.
        targets[0].DestroySelf();
        arena.Host.Step();

        enemy.TakeDamage(1);
        arena.Host.StepFor(0.125f);
        Assert.Equal(new Color(1f, 0.4f, 0.4f, 1f), renderer.Material!.Color);
        // The second enemy's renderer uses this same material, so the flash must tint the hit
        // renderer's own material and leave the shared one alone.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), shared.Color);

        arena.Host.StepFor(0.25f);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), renderer.Material.Color);
    }

    [Fact]
    public void AHitKnocksTheEnemyBackTwoUnitsFromThePlayerInAHop()
    {
        var (arena, targets) = Targets(new Vector3(0f, 0f, 1f));
        float peak = 0f;

        targets[0].TakeDamage(1);
        // Height is sampled once per step, so the highest sample can fall slightly short of the
        // true top of the hop; the range below allows for that.
        for (int i = 0; i < 32; i++)
        {
            arena.Host.Step();
            peak = MathF.Max(peak, targets[0].Transform.Position.Y);
        }

        // Starting at z = 1 and pushed two units away from the player gives z = 3, with the height
        // back at exactly 0.
        Assert.Equal(new Vector3(0f, 0f, 3f), targets[0].Transform.Position);
        Assert.InRange(peak, 0.95f, 1f);
    }

    [Fact]
    public void AKillingHitEmptiesTheBarReleasesThePlayerAndRemovesTheEnemyAfterItsDeathAnimation()
    {
        var arena = Arena.Build();
        var knight = arena.Place(arena.EnemyTemplate(EnemyMovement.EnemyType.Knight, health: 10), new Vector3(0f, 0f, 20f));
        var bar = arena.Runtime.CreateObject("bar", knight.Transform).AddComponent<UiSlider>();
        var enemy = knight.GetComponent<Enemy>()!;
        enemy.HealthBar = bar;
        arena.Host.Step();
        // Zero stands for a player who is being held; the kill must set the speed back to 3.
        arena.Controller.MoveSpeed = 0f;

        enemy.TakeDamage(10);

        Assert.Equal(0f, bar.Value);
        Assert.Equal(3f, arena.Controller.MoveSpeed);
        Assert.False(knight.GetComponent<EnemyMovement>()!.Enabled);
        Assert.False(knight.GetComponent<NavigationAgent>()!.Enabled);
        Assert.True(knight.GetComponentInChildren<Animator>()!.GetBool("Death"));
        // Removal is bracketed: the knight is still there at 2.3125 s and gone by 2.375 s.
        arena.Host.StepFor(2.3125f);
        Assert.False(knight.IsGone);
        arena.Host.StepFor(0.0625f);
        Assert.True(knight.IsGone);
    }

    [Fact]
    public void AHitCivilianScreamsShowsItsBarAndFleesForFiveSeconds()
    {
        var arena = Arena.Build();
        var template = arena.EnemyTemplate(EnemyMovement.EnemyType.NPC);
        var screams = new[] { Clip("scream a"), Clip("scream b") };
        var movementTemplate = template.GetComponent<EnemyMovement>()!;
        movementTemplate.femaleScreams = screams;
        movementTemplate.Screaming = template.AddComponent<AudioSource>();
        var barObject = arena.Runtime.CreateTemplate("bar", template);
        template.GetComponent<Enemy>()!.HealthBar = barObject.AddComponent<UiSlider>();
        // The template needs its screams, audio source and bar before this call, since the
        // civilian is made from it.
        var civilian = arena.Place(template, new Vector3(0f, 0f, 3f));
        var movement = civilian.GetComponent<EnemyMovement>()!;
        var enemy = civilian.GetComponent<Enemy>()!;
        arena.Host.Step();
        Assert.False(enemy.HealthBar!.Object.ActiveSelf);

        enemy.TakeDamage(1);

        Assert.True(enemy.HealthBar.Object.ActiveSelf);
        Assert.Equal(EnemyMovement.MovementType.RunAwayFromPlayer, movement.movementType);
        Assert.True(movement.Screaming!.IsPlaying);
        // Either clip may be picked, so the check accepts both.
        Assert.Contains(movement.Screaming.Clip, screams);
        Assert.True(arena.Host.Log.Contains("WWWWWWWWWWWWWWWWWWWWWWWWW"));
        // The flight is still on at 4.9375 s and over by 5.0625 s, which brackets the five
        // seconds.
        arena.Host.StepFor(4.9375f);
        Assert.Equal(EnemyMovement.MovementType.RunAwayFromPlayer, movement.movementType);
        arena.Host.StepFor(0.125f);
        Assert.Equal(EnemyMovement.MovementType.MoveRandomly, movement.movementType);
        Assert.False(enemy.HealthBar.Object.ActiveSelf);
    }

    [Fact]
    public void AKilledCivilianIsReplacedOutsideTheView()
    {
        var arena = Arena.Build();
        var template = arena.EnemyTemplate(EnemyMovement.EnemyType.NPC, health: 10);
        arena.Spawner.npcTemplates = new[] { template };
        var civilian = arena.Place(template, new Vector3(0f, 0f, 3f));
        arena.Host.Step();

        civilian.GetComponent<Enemy>()!.TakeDamage(10);

        // No step runs after the kill, so the dying civilian still counts as a child and the
        // replacement, added within TakeDamage, comes second.
        Assert.Equal(2, arena.EnemyParent.Transform.ChildCount);
        var replacement = arena.EnemyParent.Transform.GetChild(1);
        var viewport = arena.Camera.WorldToViewportPoint(replacement.Position);
        // A point is in view only if X and Y lie between 0 and 1 and Z is positive. Failing one
        // condition is enough: X = 0.5, Y = 0.5, Z = -3 is behind the camera and passes.
        Assert.False(viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f && viewport.Z > 0f);
    }

    /// <summary>
    /// The samples are all zero, so the clip is silent; its short length does not matter because
    /// playback is checked before the clock moves.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[441], 44100);
}
