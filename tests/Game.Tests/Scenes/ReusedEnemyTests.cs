/*
 * Checks that an object taken back from a TemplatePool carries nothing over from its earlier life.
 * History.Play spawns a copy, changes it in many ways and destroys it; Respawn then brings back
 * that same object from the pool or instantiates a new one from the template. The first test
 * compares the two field by field in one market, and the second lets each play on in its own
 * market with the same seed and compares them as they go.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>An enemy or item taken again from its template's spares is, to the game, a fresh copy.</summary>
public sealed class ReusedEnemyTests
{
    // Places the engine's subsystems hand out to each live object, and the transform stamps they last
    // saw: two copies in play at once hold different ones.
    private static readonly HashSet<string> Slots = new(StringComparer.Ordinal)
    {
        "WorldIndex", "RenderSlot", "Serial", "<Serial>k__BackingField", "<WorldIndex>k__BackingField", "<RenderSlot>k__BackingField",
        "SyncedVersion", "<SyncedVersion>k__BackingField", "Proxy", "<Proxy>k__BackingField", "ListSlot", "<ListSlot>k__BackingField",
        "turnedOwnVersion",
    };

    /// <summary>
    /// Each value selects a template in History.Play. A new value without its own arm in that
    /// switch would silently be tested as a potion.
    /// </summary>
    public enum Template
    {
        Knight,
        Guard,
        Civilian,
        Coin,
        Potion,
    }

    [Theory]
    [InlineData(Template.Knight)]
    [InlineData(Template.Guard)]
    [InlineData(Template.Civilian)]
    [InlineData(Template.Coin)]
    [InlineData(Template.Potion)]
    public void A_copy_used_hard_and_destroyed_comes_back_as_a_fresh_copy(Template which)
    {
        var history = History.Play(which);
        var reused = history.Respawn(reuse: true);
        // Without this check the comparison could pass on a newly made copy and prove nothing
        // about reuse.
        Assert.Same(history.Used, reused);
        Assert.False(reused.IsGone);
        var fresh = history.Respawn(reuse: false);

        var differences = CopyComparer.Differences(reused, fresh, Slots);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(history.Pool.SpawnNumber(reused) > 0);
        // A copy made by Instantiate never went through the pool, so its spawn number stays 0,
        // while the reused one has a positive number.
        Assert.Equal(0, history.Pool.SpawnNumber(fresh));
    }

    /// <summary>The same history in two markets, one taking the copy from the spares and one making it afresh, plays on alike.</summary>
    [Theory]
    [InlineData(Template.Knight)]
    [InlineData(Template.Civilian)]
    [InlineData(Template.Potion)]
    public void A_reused_copy_plays_on_as_a_fresh_one_would(Template which)
    {
        var withSpare = History.Play(which);
        var withFresh = History.Play(which);
        var reused = withSpare.Respawn(reuse: true);
        var fresh = withFresh.Respawn(reuse: false);
        Assert.Same(withSpare.Used, reused);
        for (int step = 0; step < 4; step++)
        {
            withSpare.Market.Host.StepFrames(15);
            withFresh.Market.Host.StepFrames(15);
            // The two copies live in separate markets, so only their values are compared here.
            // Checking every 15 frames up to 60 narrows down when they part.
            var differences = CopyComparer.Differences(reused, fresh, Slots, valuesOnly: true);
            Assert.True(differences.Count == 0, $"after {(step + 1) * 15} frames:\n" + string.Join("\n", differences));
        }

        // The next draw matches only if both markets have used their random generators alike, so
        // an extra or missing draw during reuse shows here even when the copies look equal.
        Assert.Equal(withFresh.Market.Runtime.Random.Range(0, int.MaxValue), withSpare.Market.Runtime.Random.Range(0, int.MaxValue));
        Assert.Equal(withFresh.Market.Player.Transform.Position, withSpare.Market.Player.Transform.Position);
    }

    /// <summary>A copy spawned from the spares, damaged (flash, knockback and flight running), moved, a child switched off, a component gone, then destroyed.</summary>
    private sealed class History
    {
        private readonly SceneObject template;
        private readonly Transform? parent;
        private readonly Vector3 place;

        private History(MarketFixture market, SceneObject template, Transform? parent, Vector3 place, SceneObject used)
        {
            Market = market;
            this.template = template;
            this.parent = parent;
            this.place = place;
            Used = used;
        }

        public MarketFixture Market { get; }

        public SceneObject Used { get; }

        /// <summary>
        /// Respawn relies on this being the same pool that Play spawned from and returned the copy
        /// to.
        /// </summary>
        public TemplatePool Pool => TemplatePool.For(Market.Runtime);

        public static History Play(Template which)
        {
            var market = MarketFixture.Load(seed: 3);
            market.SkipIntro();
            var runtime = market.Runtime;
            var spawner = market.Spawner;
            var items = runtime.Objects.FindOfType<ItemsSpawner>()!;
            var template = which switch
            {
                Template.Knight => spawner.knightTemplate!,
                Template.Guard => spawner.guardTemplate!,
                Template.Civilian => spawner.npcTemplates[1],
                Template.Coin => items.coinTemplate!,
                _ => items.potionTemplate!,
            };
            var parent = which is Template.Coin or Template.Potion ? null : spawner.enemyParent;
            var pool = TemplatePool.For(runtime);
            var place = market.Player.Transform.Position + new Vector3(6f, 0f, 3f);

            // The spares made up front go first; the copy under test is the next one made.
            while (pool.SpareCount(template) > 0)
            {
                pool.Spawn(template, place + new Vector3(0f, 0f, 20f), Quaternion.Identity, parent);
            }

            var used = pool.Spawn(template, place, Quaternion.Identity, parent);
            market.Host.StepFrames(40);
            // Coins and potions have no Enemy component, so they skip the damage and go through
            // only the changes below.
            if (used.TryGetComponent<Enemy>(out var enemy))
            {
                enemy.TakeDamage(10);
                market.Host.StepFrames(2);
                enemy.TakeDamage(10);
                enemy.HealthBar!.Object.SetActive(false);
                used.GetComponentInChildren<Animator>()!.SetTrigger("Attack");
            }

            used.Transform.Position += new Vector3(1f, 0.5f, -2f);
            used.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            if (used.Transform.ChildCount > 0)
            {
                used.Transform.GetChild(0).Object.SetActive(false);
            }

            // The root must have a collider for each template tested. Removing it checks that a
            // respawned copy gets back a component it had lost.
            used.GetComponent<Collider>()!.DestroySelf();
            market.Host.StepFrames(1);
            // Some routine must still be running when the copy is destroyed, so that the test
            // covers an end in the middle of an action.
            Assert.True(runtime.Routines.Count > 0);
            used.Destroy();
            market.Host.StepFrames(3);
            Assert.True(used.IsGone);
            return new History(market, template, parent, place, used);
        }

        /// <summary>
        /// Both ways use the place, rotation and parent of the first spawn, so a difference between
        /// the copies cannot come from the arguments.
        /// </summary>
        public SceneObject Respawn(bool reuse) => reuse
            ? Pool.Spawn(template, place, Quaternion.Identity, parent)
            : Market.Runtime.Instantiate(template, place, Quaternion.Identity, parent);
    }
}
