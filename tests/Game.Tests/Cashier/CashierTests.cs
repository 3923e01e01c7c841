/*
 * Checks how the cashier decides between patrolling, chasing and pushing, using CashierFixture for
 * the scene. The outcome depends on three distances: cashier to player, player to centre and
 * cashier to centre, so the tests choose start positions that single out one case. Time moves only
 * through the fixture's host, which makes idle times and push intervals exact to a frame or two.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Cashier;

public sealed class CashierTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WithThePlayerFarAwayTheFirstPatrolPointComesAfterTheIdleTime(int seed)
    {
        var f = new CashierFixture(Vector3.Zero, new Vector3(30f, 0f, 0f), seed: seed);
        f.Host.Step();
        float chosenAt = f.Cashier.NextMoveTime;
        Assert.InRange(chosenAt, 5f, 10f);
        var start = f.CashierPosition;

        // The cashier must not move while it has no destination. The 11 second limit ends the loop
        // even if no patrol point is ever chosen, and the time check below then fails.
        while (!f.HasDestination && f.Host.Clock.GameTime < 11f)
        {
            Assert.Equal(start, f.CashierPosition);
            f.Host.Step();
        }

        // The tolerance of 1/32 second is two frames at 64 frames a second.
        Assert.InRange(f.Host.Clock.GameTime, chosenAt, chosenAt + 1f / 32f);
        Assert.InRange(Vector3.Distance(f.Agent.Destination, Vector3.Zero), 0f, 10.5f);
        // Choosing a point also sets the next move time, again 5 to 10 seconds on; the lower bound
        // allows for the same two frames.
        Assert.InRange(f.Cashier.NextMoveTime - f.Host.Clock.GameTime, 5f - 1f / 32f, 10f);
    }

    [Fact]
    public void AClosePlayerIsPushedAtOnceAndThenOncePerSecond()
    {
        var f = new CashierFixture(Vector3.Zero, new Vector3(1.9f, 0f, 0f));

        // Health starts at 10 and the first push lands in the first frame, giving 9. The next come
        // about 1, 2 and 3 seconds in, so the 3 seconds stepped in total leave 6.
        f.Host.Step();
        Assert.Equal(9, f.PlayerHealth.currentHealth);
        Assert.True(f.Cashier.IsAttacking);

        f.Host.StepFor(0.5f);
        Assert.Equal(9, f.PlayerHealth.currentHealth);

        f.Host.StepFor(0.5f);
        Assert.Equal(8, f.PlayerHealth.currentHealth);

        f.Host.StepFor(2f);
        Assert.Equal(6, f.PlayerHealth.currentHealth);
    }

    [Fact]
    public void APushUsesThePoweredKnockback()
    {
        // The player needs a CharacterController here, since the knockback has to move it: 1.9
        // plus 5 gives 6.9, which also takes it out of reach of a second push.
        var f = new CashierFixture(Vector3.Zero, new Vector3(1.9f, 0f, 0f), playerMoves: true);

        f.Host.Step();
        Assert.Equal(9, f.PlayerHealth.currentHealth);
        f.Host.StepFor(1f);

        // The powered knockback throws 5 units along the line from the cashier (a plain one throws 3).
        Assert.Equal(6.9f, f.PlayerPosition.X, 1);
        Assert.Equal(0f, f.PlayerPosition.Z, 2);
        Assert.Equal(9, f.PlayerHealth.currentHealth);
    }

    /// <summary>
    /// The circle reaches about 10 units from the centre, so a player at 9.5 is inside and one at
    /// 12 is outside. Both are beyond pushing range.
    /// </summary>
    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(12f, false)]
    public void ThePlayerIsChasedOnlyWhileInsideTheCircle(float playerX, bool chased)
    {
        // The cashier 7 units from the centre and the player 2.5 or 5 units beyond it.
        var f = new CashierFixture(new Vector3(7f, 0f, 0f), new Vector3(playerX, 0f, 0f));

        f.Host.StepFrames(4);

        Assert.Equal(chased, f.HasDestination);
        if (chased)
        {
            Assert.Equal(playerX, f.Agent.Destination.X, 1);
            Assert.False(f.Cashier.IsAttacking);
        }
    }

    /// <summary>
    /// Cashier and player are both outside the circle, at 11 and 14, so neither a chase nor a new
    /// patrol point may replace the destination set by hand. It is set after the first step so that
    /// it is the latest one.
    /// </summary>
    [Fact]
    public void BeyondItsCircleWithThePlayerNearItWalksOnToItsLastDestination()
    {
        var f = new CashierFixture(new Vector3(11f, 0f, 0f), new Vector3(14f, 0f, 0f));
        f.Host.Step();
        var last = new Vector3(11f, 0f, 8f);
        Assert.True(f.Agent.SetDestination(last));

        f.Host.StepFor(0.5f);

        Assert.Equal(last.X, f.Agent.Destination.X, 1);
        Assert.Equal(last.Z, f.Agent.Destination.Z, 1);
        Assert.True(f.CashierPosition.Z > 0.5f);
    }

    [Fact]
    public void MoveIsOneWhileWalkingAndZeroWhilePushing()
    {
        var f = new CashierFixture(Vector3.Zero, new Vector3(6f, 0f, 0f));

        f.Host.StepFor(0.25f);
        Assert.Equal(1f, f.Animator.GetFloat("Move"));

        // The player starts 6 units away, so the cashier has to walk before it can push. The limit
        // of 320 frames is 5 seconds.
        Assert.True(f.Host.StepUntil(() => f.Cashier.IsAttacking, maxFrames: 64 * 5));
        f.Host.StepFor(0.5f);
        Assert.Equal(0f, f.Animator.GetFloat("Move"));
        Assert.True(f.PlayerHealth.currentHealth < 10);
    }
}
