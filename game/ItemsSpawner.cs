using System.Collections;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Scatters coins and potions over the navigation mesh on timers, removing the oldest beyond a limit.</summary>
public sealed class ItemsSpawner : Component
{
    public SceneObject? coinTemplate;
    public SceneObject? potionTemplate;
    public NavigationSurface? navigationSurface;
    private float coinSpawnInterval = 10f;
    private float potionSpawnInterval = 25f;
    public List<SceneObject> spawnedCoins = new();
    public List<SceneObject> spawnedPotions = new();

    /// <summary>Draws a spawn-point search may make before that item is skipped.</summary>
    internal const int MaxSpawnPointDraws = 1000;

    protected override void OnStart()
    {
        SpawnItem(potionTemplate, spawnedPotions, 40);
        StartRoutine(SpawnLoop(coinSpawnInterval, true));
        StartRoutine(SpawnLoop(potionSpawnInterval, false));
    }

    private IEnumerator SpawnLoop(float interval, bool coins)
    {
        var wait = new WaitSeconds(interval);
        while (true)
        {
            wait.Seconds = coins ? coinSpawnInterval : potionSpawnInterval;
            yield return wait;
            if (coins)
            {
                SpawnItem(coinTemplate, spawnedCoins, 20);
            }
            else
            {
                SpawnItem(potionTemplate, spawnedPotions, 40);
            }
        }
    }

    private void SpawnItem(SceneObject? template, List<SceneObject> spawned, int limit)
    {
        if (template is null || !GetRandomSpawnPoint(out var point))
        {
            return;
        }

        spawned.Add(Runtime.Instantiate(template, point, Quaternion.Identity));
        if (spawned.Count > limit)
        {
            Runtime.Destroy(spawned[0]);
            spawned.RemoveAt(0);
        }
    }

    private bool GetRandomSpawnPoint(out Vector3 point)
    {
        if (navigationSurface is not null)
        {
            for (int draw = 0; draw < MaxSpawnPointDraws; draw++)
            {
                if (SpawnArea.TryDrawPoint(Runtime, navigationSurface, out point))
                {
                    return true;
                }
            }
        }

        Log.Warning($"ItemsSpawner: no spawn point on the navigation mesh after {MaxSpawnPointDraws} draws; the item is skipped.");
        point = default;
        return false;
    }
}
