using System.Numerics;
using System.Runtime.CompilerServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Fills a started run of the market with a steady crowd of knights and guards, so a frame can be
/// measured with as many enemies alive as a long run has. The spawner's loops stop, so the crowd stays
/// that size; the player cannot fall, since the revive offer would pause the fight; and the player
/// walks a slow circle, which keeps the chasers re-planning as in a real fight.
/// </summary>
public static class CrowdFiller
{
    /// <summary>Where the crowd is placed: the square inside the market's walls.</summary>
    private const float HalfExtent = 45f;

    /// <summary>Draws per enemy before the filling gives up; the square is almost all walkable, so this is never near.</summary>
    private const int MaxDrawsPerEnemy = 1000;

    // One generator per runtime, started again from the seed at each fill: a top-up in play allocates nothing.
    private static readonly ConditionalWeakTable<Runtime, RestartableRandom> Draws = new();

    /// <summary>True once the intro has handed the player over in the market.</summary>
    public static bool RunHasStarted(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Scenes.Current?.Name != MarketScene.SceneName)
        {
            return false;
        }

        // Before the scene's first frame the controller is still enabled: only the intro's end says the run is on.
        var intro = runtime.Objects.FindOfType<IntroFlyover>(includeInactive: true);
        if (intro is not null && !intro.Finished)
        {
            return false;
        }

        var controller = runtime.Objects.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
        return controller is not null && controller.Enabled;
    }

    /// <summary>
    /// Brings the live enemies under the spawner's parent up to <paramref name="enemies"/> (the ones
    /// already there count; none are removed), alternating knights and guards on random walkable points;
    /// returns the size of the crowd afterwards. Before the run has started the filling waits for
    /// the start, since the start spawns the run's first enemies and starts the spawner's loops, and
    /// <paramref name="enemies"/> is returned.
    /// </summary>
    public static int Fill(Runtime runtime, int enemies, int seed = 13)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfNegative(enemies);
        var spawner = runtime.Objects.FindOfType<EnemySpawner>(includeInactive: true)
            ?? throw new InvalidOperationException("There is no enemy spawner in the scene.");
        if (!RunHasStarted(runtime))
        {
            var pending = spawner.Object.GetComponent<PendingCrowd>() ?? spawner.Object.AddComponent<PendingCrowd>();
            pending.Enemies = enemies;
            pending.Seed = seed;
            return enemies;
        }

        var player = runtime.Objects.FindWithTag("Player")
            ?? throw new InvalidOperationException("There is no player in the scene.");
        var parent = spawner.enemyParent
            ?? throw new InvalidOperationException("The enemy spawner has no enemy parent.");
        var knight = spawner.knightTemplate
            ?? throw new InvalidOperationException("The enemy spawner has no knight template.");
        var guard = spawner.guardTemplate
            ?? throw new InvalidOperationException("The enemy spawner has no guard template.");

        spawner.StopAllRoutines();
        var health = player.GetComponent<PlayerHealth>();
        if (health is not null)
        {
            health.maxHealth = int.MaxValue / 2;
            health.currentHealth = health.maxHealth;
        }

        var inputs = player.GetComponent<TollmarkInputs>();
        if (inputs is not null)
        {
            inputs.move = new Vector2(0.3f, 1f);
        }

        var random = Draws.GetValue(runtime, static _ => new RestartableRandom(0));
        random.Restart(seed);
        int present = LiveEnemies(parent);
        for (int added = 0; present + added < enemies; added++)
        {
            var template = (added & 1) == 0 ? knight : guard;
            TemplatePool.For(runtime).Spawn(template, WalkablePoint(runtime, random), Quaternion.Identity, parent);
        }

        return Math.Max(present, enemies);
    }

    /// <summary>Enemies under the parent that are not dying; the parent also holds markers such as the cashier's centre.</summary>
    public static int LiveEnemies(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        int count = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).Object;
            if (!child.IsGone && child.TryGetComponent<Enemy>(out var enemy) && enemy.Health > 0)
            {
                count++;
            }
        }

        return count;
    }

    private static Vector3 WalkablePoint(Runtime runtime, RestartableRandom random)
    {
        for (int draw = 0; draw < MaxDrawsPerEnemy; draw++)
        {
            var point = new Vector3(random.NextSingle() * (2f * HalfExtent) - HalfExtent, 0f, random.NextSingle() * (2f * HalfExtent) - HalfExtent);
            if (runtime.Navigation.SamplePosition(point, 1f, NavigationAreas.All, out var hit))
            {
                return hit.Position;
            }
        }

        throw new InvalidOperationException($"No walkable point for an enemy after {MaxDrawsPerEnemy} draws.");
    }
}
