/*
 * Each case loads the market, lets the run go for 3 s, finds one enemy of the wanted kind and
 * deals it 1000 damage. The rig's local rotation is then sampled every quarter second against the
 * one it had while standing, which shows the fall and the lying still as an angle. Both theories
 * share FallsAndLies and differ only in whether an attack has been triggered first.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>A beaten enemy is seen to fall and lie there until it is removed 2.34 s later.</summary>
public sealed class EnemyDeathTests
{
    [Theory]
    [InlineData(EnemyMovement.EnemyType.NPC)]
    [InlineData(EnemyMovement.EnemyType.Guard)]
    [InlineData(EnemyMovement.EnemyType.Knight)]
    [InlineData(EnemyMovement.EnemyType.Cashier)]
    public void EveryEnemyFallsAndLiesUntilItIsRemoved(EnemyMovement.EnemyType type) => FallsAndLies(type, midSwing: false);

    [Theory]
    [InlineData(EnemyMovement.EnemyType.Guard)]
    [InlineData(EnemyMovement.EnemyType.Knight)]
    public void AnEnemyBeatenInTheMiddleOfItsAttackFallsToo(EnemyMovement.EnemyType type) => FallsAndLies(type, midSwing: true);

    private static void FallsAndLies(EnemyMovement.EnemyType type, bool midSwing)
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        market.Host.StepFor(3f);
        var enemies = new List<Enemy>();
        market.Runtime.Objects.FindAllOfType(enemies);
        // An enemy without an EnemyMovement counts as a cashier here, and for that kind the
        // Cashier component must be there as well, so the fallback alone cannot pick a wrong
        // object.
        var enemy = enemies.Find(e => (e.Object.GetComponent<EnemyMovement>()?.enemyType ?? EnemyMovement.EnemyType.Cashier) == type
            && (type != EnemyMovement.EnemyType.Cashier || e.Object.GetComponent<MarketBrawl.Game.Cashier>() is not null));
        Assert.NotNull(enemy);
        var rig = enemy!.Object.GetComponentInChildren<HumanoidRig>()!;
        var standing = rig.Transform.LocalRotation;
        if (midSwing)
        {
            enemy.Object.GetComponentInChildren<Animator>()!.SetTrigger("Catch");
            market.Host.StepFor(0.2f);
        }

        enemy.TakeDamage(1000);
        var tilts = new List<float>();
        // Nine samples, at 0.25 s to 2.25 s, all before the removal at 2.34 s. The 0.3 s stepped
        // afterwards reaches 2.55 s, past it.
        for (float t = 0f; t < 2.2f; t += 0.25f)
        {
            market.Host.StepFor(0.25f);
            Assert.False(enemy.Object.IsGone, $"removed after {t + 0.25f:0.00} s");
            // The angle between two rotations is twice the arc cosine of their dot product: a
            // quarter turn gives a dot of 0.707 and so 90 degrees. Abs is needed because q and -q
            // are the same rotation, and Min keeps rounding just above 1 from turning Acos into
            // NaN.
            float tilt = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(standing, rig.Transform.LocalRotation)))) * 180f / MathF.PI;
            tilts.Add(tilt);
        }

        // Down within the first second, and still down at the end.
        Assert.True(tilts[3] > 60f, $"{type} tilts: {string.Join(", ", tilts.ConvertAll(v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Assert.True(tilts[^1] > 60f, $"{type} tilts: {string.Join(", ", tilts.ConvertAll(v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
        market.Host.StepFor(0.3f);
        Assert.True(enemy.Object.IsGone);
    }
}
