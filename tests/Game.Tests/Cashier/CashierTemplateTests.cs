/*
 * Checks the cashier built by CashierTemplate rather than one assembled by hand. PlacedCashier
 * creates the ground and player, makes the template on layer 7 and places a copy with its own
 * patrol centre; the tests then step the host. They cover the patrol, the push and the way death
 * ends both the behaviour and the object.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Cashier;

public sealed class CashierTemplateTests
{
    private static (HeadlessHost Host, PlayerHealth Player, MarketBrawl.Game.Cashier Cashier) PlacedCashier(Vector3 playerAt)
    {
        var host = new HeadlessHost(11, rethrow: true);
        var rt = host.Runtime;
        var ground = rt.CreateObject("Ground");
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(60f, 60f);
        ground.AddComponent<NavigationSurface>().Size = new Vector3(60f, 6f, 60f);
        var player = rt.CreateObject("Player", playerAt);
        player.Tag = "Player";
        var health = player.AddComponent<PlayerHealth>();
        var template = CashierTemplate.Create(rt, enemyLayer: 7);
        var cashier = CashierTemplate.Place(rt, template, new Vector3(2f, 0f, 2f), Vector3.Zero);
        return (host, health, cashier);
    }

    /// <summary>
    /// During a transition the wanted state may still be the next one, so both are looked at;
    /// either may be null.
    /// </summary>
    private static bool IsIn(Animator animator, string state) =>
        animator.CurrentState?.Name == state || animator.NextState?.Name == state;

    [Fact]
    public void APlacedCashierPatrolsAroundItsOwnCentre()
    {
        var (host, _, cashier) = PlacedCashier(new Vector3(25f, 0f, 25f));

        Assert.Equal(new Vector3(2f, 0f, 2f), cashier.centerPoint!.Position);
        Assert.Equal(7, cashier.Object.Layer);
        var agent = cashier.GetComponent<NavigationAgent>()!;
        // The first patrol move falls due 5 to 10 seconds in, so 11 seconds is enough to see it.
        // The cashier may already have arrived by then, hence the distance as a third sign of
        // movement.
        host.StepFor(11f);

        Assert.True(agent.HasPath || agent.PathPending || Vector3.Distance(cashier.Transform.Position, Vector3.Zero) > 0.1f);
        Assert.InRange(Vector3.Distance(agent.Destination, cashier.centerPoint.Position), 0f, 10.5f);
    }

    [Fact]
    public void ItsModelPushesAndDiesWithItsAnimatorAndDeathSwitchesTheBehaviourOff()
    {
        var (host, player, cashier) = PlacedCashier(new Vector3(1.5f, 0f, 0f));
        var animator = cashier.GetComponentInChildren<Animator>()!;

        host.StepFor(0.125f);
        Assert.Equal(9, player.currentHealth);
        Assert.True(IsIn(animator, "Push"));

        var enemy = cashier.GetComponent<Enemy>()!;
        // Damage equal to the full health kills in one call. Half a second later the behaviour is
        // off while Death plays, and the object itself is gone only after the further 2 seconds.
        enemy.TakeDamage(enemy.Health);
        host.StepFor(0.5f);

        Assert.False(cashier.Enabled);
        Assert.True(IsIn(animator, "Death"));
        host.StepFor(2f);
        Assert.True(cashier.Object.IsGone);
    }
}
