/*
 * Checks how guards, knights and civilians act on the player, and how the player's knockback ends.
 * Enemy tests place an enemy from an arena template and step the host; knockback tests mostly skip
 * the enemy and deliver a hit from arena.Attacker. A guard's hold is read from the controller's
 * two speeds, which are 0 while held and 3 otherwise, whereas a knockback shows as the controller
 * being disabled. Positions and times are compared within small ranges because movement advances
 * frame by frame.
 */
using System.Numerics;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class EnemyBehaviourTests
{
    /// <summary>An arena whose game clock has run past the first attack interval, with one enemy beside the player.</summary>
    private static (Arena Arena, SceneObject Enemy) EnemyAtPlayer(EnemyMovement.EnemyType type, float settle = 6.5f)
    {
        var arena = Arena.Build();
        arena.Host.StepFor(settle);
        // The enemy starts one unit along Z from the player. It is placed only after the settling
        // time, so its hold or attack is measured from about 6.5 s on the game clock.
        var enemy = arena.Place(arena.EnemyTemplate(type), arena.Player.Position + new Vector3(0f, 0f, 1f));
        return (arena, enemy);
    }

    [Fact]
    public void AGuardAtThePlayerHoldsItFromZeroToFourSecondsAndAgainFromSixToTen()
    {
        var (arena, _) = EnemyAtPlayer(EnemyMovement.EnemyType.Guard);
        var held = new List<bool>();

        // Sampled every quarter second over ten seconds.
        for (int i = 0; i < 40; i++)
        {
            arena.Host.StepFor(0.25f);
            // Both speeds must be zero to count as held; stopping the walk alone would still let
            // the player sprint.
            held.Add(arena.Controller.MoveSpeed == 0f && arena.Controller.SprintSpeed == 0f);
        }

        for (int i = 0; i < 40; i++)
        {
            // Sample i was taken after i + 1 quarter seconds. Samples within 0.1 s of a change at
            // 4, 6 or 10 s are skipped, since a frame either way decides them: i = 15 (4 s) is
            // skipped, i = 16 (4.25 s) must be free and i = 24 (6.25 s) held again.
            float t = (i + 1) * 0.25f;
            bool expected = t < 4f || (t > 6.1f && t < 10f);
            if (MathF.Abs(t - 4f) > 0.1f && MathF.Abs(t - 6f) > 0.1f && MathF.Abs(t - 10f) > 0.1f)
            {
                Assert.True(expected == held[i], $"at {t} s held was {held[i]}");
            }
        }
    }

    [Fact]
    public void AnotherEnemyChasingBeyondItsStopDistanceEndsAGuardsHoldAtOnce()
    {
        var (arena, _) = EnemyAtPlayer(EnemyMovement.EnemyType.Guard);
        // One second is well inside the four-second hold, so a release after the knight appears
        // cannot be the hold running out.
        arena.Host.StepFor(1f);
        Assert.Equal(0f, arena.Controller.MoveSpeed);

        arena.Place(arena.EnemyTemplate(EnemyMovement.EnemyType.Knight), arena.Player.Position + new Vector3(5f, 0f, 0f));
        arena.Host.StepFrames(2);

        Assert.Equal(3f, arena.Controller.MoveSpeed);
        Assert.Equal(3f, arena.Controller.SprintSpeed);
    }

    [Fact]
    public void DestroyingAGuardDuringItsHoldReleasesThePlayer()
    {
        var (arena, guard) = EnemyAtPlayer(EnemyMovement.EnemyType.Guard);
        arena.Host.StepFor(1f);
        Assert.Equal(0f, arena.Controller.MoveSpeed);

        // The zero speeds sit on the player's controller, which outlives the guard, so the player
        // would stay stuck if the guard went away without restoring them.
        guard.Destroy();
        arena.Host.Step();

        Assert.Equal(3f, arena.Controller.MoveSpeed);
    }

    [Fact]
    public void AKnightAtThePlayerStrikesForOneDamageWithAKnockbackAndWaitsBeforeTheNext()
    {
        var (arena, knight) = EnemyAtPlayer(EnemyMovement.EnemyType.Knight);
        var hits = new List<float>();
        int health = arena.Health.currentHealth;
        bool controllerOffDuringHop = false;
        // Twelve seconds at 64 frames each, stepped singly so that a drop in health is dated to
        // the frame it happens in.
        for (int i = 0; i < 64 * 12; i++)
        {
            arena.Host.Step();
            if (arena.Health.currentHealth < health)
            {
                health = arena.Health.currentHealth;
                hits.Add(arena.Runtime.Clock.GameTime);
                if (hits.Count == 1)
                {
                    // Read in the same frame as the first loss of health, so the controller must
                    // already be off when the damage shows.
                    controllerOffDuringHop = !arena.Controller.Enabled;
                }
            }
        }

        Assert.True(hits.Count >= 2, $"hits at {string.Join(", ", hits)}");
        // Each drop is logged once whatever its size, so this equality fails if any strike takes
        // more than one point.
        Assert.Equal(10 - hits.Count, arena.Health.currentHealth);
        Assert.True(controllerOffDuringHop);
        // The hit lands half-way through the one-second attack clip, as soon as the knight arrives.
        Assert.InRange(hits[0] - 6.5f, 0.4f, 0.75f);
        // Three seconds is a lower bound on the gap, not the expected period, because the knight
        // must also reach the player again after the knockback.
        for (int i = 1; i < hits.Count; i++)
        {
            Assert.True(hits[i] - hits[i - 1] >= 3f, $"hits at {string.Join(", ", hits)}");
        }

        Assert.Equal(1, knight.GetComponent<EnemyMovement>()!.attackDamage);
    }

    [Fact]
    public void AKnightHitKnocksThePlayerThreeUnitsAwayAndGivesControlBack()
    {
        var arena = Arena.Build();
        var knightSpot = arena.Attacker.Transform;

        arena.Hit();
        Assert.False(arena.Controller.Enabled);
        // The attacker stands at Z = 1 and the player at the origin, so the push runs along
        // negative Z and should end near -3, with X and the floor height almost unchanged.
        arena.Host.StepFor(1f);

        var position = arena.Player.Position;
        Assert.True(arena.Controller.Enabled);
        Assert.InRange(position.Z, -3.05f, -2.95f);
        Assert.InRange(MathF.Abs(position.X), 0f, 0.05f);
        Assert.InRange(position.Y, -0.05f, 0.1f);
        Assert.Equal(9, arena.Health.currentHealth);
        Assert.Equal(new Vector3(0f, 0f, 1f), knightSpot.Position);
    }

    [Fact]
    public void AWallBesideThePlayerEndsTheKnockbackAtOnce()
    {
        var arena = Arena.Build();
        // The side rays are short: a slim capsule lets a wall come within their reach.
        arena.Player.GetComponent<CharacterController>()!.Radius = 0.15f;
        // The wall's near face is at 0.2 - 0.025 = 0.175, only 0.025 beyond the slimmed capsule's
        // edge. It runs along Z, beside the path of the push rather than across it.
        var wall = arena.Runtime.CreateObject("wall", new Vector3(0.2f, 1f, 0f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 2f, 4f);
        arena.Host.Step();

        arena.Hit();
        arena.Host.Step();

        Assert.True(arena.Controller.Enabled);
        Assert.InRange(arena.Player.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void ADefaultColliderBehindThePlayerShortensTheKnockbackToTheRaysHit()
    {
        var arena = Arena.Build();
        // The box is one unit deep around Z = -2, so its near face is at -1.5. An unshortened push
        // of three units would carry the player to about -3, beyond the far side.
        var wall = arena.Runtime.CreateObject("wall", new Vector3(0f, 1.5f, -2f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 1f);
        arena.Attacker.Transform.Position = new Vector3(0f, 0.5f, 1f);
        arena.Host.Step();

        arena.Hit();
        arena.Host.StepFor(1f);

        // 2.5 units from the attacker; the capsule stops against the wall's face.
        Assert.True(arena.Controller.Enabled);
        Assert.InRange(arena.Player.Position.Z, -1.5f, -0.9f);
    }

    [Fact]
    public void AKnockbackOverTheVoidGivesControlBackWithinItsFallBound()
    {
        var arena = Arena.Build();
        arena.Player.Transform.Position = new Vector3(150f, 0f, 150f);
        // The attacker stands diagonally inward, so the push sends the player further out and not
        // back towards the floor.
        arena.Attacker.Transform.Position = new Vector3(148f, 0f, 148f);
        arena.Host.Step();

        arena.Health.TakeDamage(1, arena.Attacker.Transform, powered: true);
        arena.Host.StepFor(0.25f);
        Assert.False(arena.Controller.Enabled);
        // The controller must still be off after a quarter second, then back on once the fall
        // bound has passed. Without that bound, a player who never lands would never regain
        // control.
        arena.Host.StepFor(PlayerHealth.MaxFallSeconds + 0.25f);

        Assert.True(arena.Controller.Enabled);
    }

    [Fact]
    public void ACivilianRoamingFromStartFirstPausesThenWalks()
    {
        var arena = Arena.Build();
        var civilian = arena.Place(arena.EnemyTemplate(EnemyMovement.EnemyType.NPC), new Vector3(10f, 0f, 10f));
        var movement = civilian.GetComponent<EnemyMovement>()!;
        arena.Host.Step();

        Assert.True(movement.IsWaiting);
        arena.Host.StepFor(1.75f);
        Assert.True(movement.IsWaiting);
        Assert.Equal(new Vector3(10f, 0f, 10f), civilian.Position);
        arena.Host.StepFor(4.5f);
        // The walk may already have ended in another pause by now, so waiting is accepted as long
        // as the civilian has left its starting point.
        Assert.False(movement.IsWaiting && civilian.Position == new Vector3(10f, 0f, 10f));
    }

    [Fact]
    public void WithoutAPlayerEachEnemyReportsItOnceInsteadOfEveryFrame()
    {
        var arena = Arena.Build();
        // The player object stays in the scene but can no longer be found by its tag. It is
        // retagged before the guard is placed, so the lookups at start and on update both miss.
        arena.Player.Tag = "Untagged";
        arena.Place(arena.EnemyTemplate(EnemyMovement.EnemyType.Guard), new Vector3(5f, 0f, 5f));

        arena.Host.StepFrames(30);

        Assert.Equal(1, arena.Host.Log.Lines.Count(l => l.Message == "Player not found in Start!"));
        Assert.Equal(1, arena.Host.Log.Lines.Count(l => l.Message == "Player not found in Update!"));
    }
}
