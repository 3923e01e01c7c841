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
    public List<SceneObject> spawnedCoins = new(CoinLimit + 1);
    public List<SceneObject> spawnedPotions = new(PotionLimit + 1);

    // The spawn number each listed item had: a collected item goes back to the spares and may come
    // back as a newer item, and the list's old entry must not remove that one.
    private readonly List<int> coinNumbers = new(CoinLimit + 1);
    private readonly List<int> potionNumbers = new(PotionLimit + 1);

    private const int CoinLimit = 20;
    private const int PotionLimit = 40;

    /// <summary>Draws a spawn-point search may make before that item is skipped.</summary>
    internal const int MaxSpawnPointDraws = 1000;

    protected override void OnStart()
    {
        var pool = TemplatePool.For(Runtime);
        if (coinTemplate is not null)
        {
            // As many as can lie about at once, and the one spawned before the oldest goes: no item is made mid-run.
            pool.Reserve(coinTemplate, CoinLimit + 1);
        }

        if (potionTemplate is not null)
        {
            pool.Reserve(potionTemplate, PotionLimit + 1);
        }

        SpawnItem(potionTemplate, spawnedPotions, potionNumbers, PotionLimit);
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
                SpawnItem(coinTemplate, spawnedCoins, coinNumbers, CoinLimit);
            }
            else
            {
                SpawnItem(potionTemplate, spawnedPotions, potionNumbers, PotionLimit);
            }
        }
    }

    protected override void OnDestroyed()
    {
        var pool = TemplatePool.For(Runtime);
        if (coinTemplate is not null)
        {
            pool.Forget(coinTemplate);
        }

        if (potionTemplate is not null)
        {
            pool.Forget(potionTemplate);
        }
    }

    private void SpawnItem(SceneObject? template, List<SceneObject> spawned, List<int> numbers, int limit)
    {
        if (template is null || !GetRandomSpawnPoint(out var point))
        {
            return;
        }

        var pool = TemplatePool.For(Runtime);
        var item = pool.Spawn(template, point, Quaternion.Identity);
        spawned.Add(item);
        numbers.Add(pool.SpawnNumber(item));
        // The lists are public; an entry added from outside counts as its own item.
        while (numbers.Count < spawned.Count)
        {
            numbers.Insert(0, 0);
        }

        if (spawned.Count > limit)
        {
            if (numbers[0] == 0 || pool.SpawnNumber(spawned[0]) == numbers[0])
            {
                Runtime.Destroy(spawned[0]);
            }

            spawned.RemoveAt(0);
            numbers.RemoveAt(0);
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
