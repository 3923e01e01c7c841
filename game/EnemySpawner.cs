using System.Collections;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The run's survival timer and enemy spawning: civilians at the start and as replacements, and
/// knights and guards at intervals that shrink every minute, each outside the camera's view.
/// </summary>
public sealed class EnemySpawner : Component
{
    public static EnemySpawner? Instance { get; private set; }

    public SceneObject[] npcTemplates = Array.Empty<SceneObject>();
    public SceneObject? knightTemplate;
    public SceneObject? guardTemplate;
    public int numberOfEnemiesToSpawn = 10;
    public NavigationSurface? navigationSurface;
    public UiText? timerMOBILE;
    public UiText? timerPC;
    public int survivalTime;
    private float knightSpawnInterval = 20f;
    private float guardSpawnInterval = 30f;
    private float minimumSpawnInterval = 4f;
    public Transform? enemyParent;
    public Camera? mainCamera;

    /// <summary>Draws a spawn-point search may make before that spawn is skipped.</summary>
    internal const int MaxSpawnPointDraws = 1000;

    private bool missingCameraLogged;
    private bool missingLabelsLogged;
    private bool missingTemplateLogged;
    private bool reserved;

    /// <summary>
    /// Spares of each enemy template made when the spawner starts: a civilian struck down is replaced
    /// at once, before its own body has gone back to the spares, and by one of any look.
    /// </summary>
    internal const int ReservedPerTemplate = 6;

    internal float KnightSpawnInterval => knightSpawnInterval;

    internal float GuardSpawnInterval => guardSpawnInterval;

    protected override void OnCreated()
    {
        // A spawner of another runtime (tests run many) or of an unloaded scene does not count.
        if (Instance is not null && !Instance.IsGone && Instance.Runtime == Runtime)
        {
            Object.Destroy();
            return;
        }

        Instance = this;
    }

    /// <summary>
    /// The single instance when it belongs to this runtime; hosts and tests can run several
    /// runtimes in one process, and a class-wide reference can only point at one of them.
    /// </summary>
    internal static EnemySpawner? For(Runtime runtime)
    {
        var instance = Instance;
        if (instance is not null && !instance.IsGone && instance.Runtime == runtime)
        {
            return instance;
        }

        return runtime.Objects.FindOfType<EnemySpawner>(includeInactive: true);
    }

    protected override void OnStart()
    {
        reserved = true;
        var pool = TemplatePool.For(Runtime);
        foreach (var template in npcTemplates)
        {
            if (template is not null)
            {
                pool.Reserve(template, ReservedPerTemplate);
            }
        }

        if (knightTemplate is not null)
        {
            pool.Reserve(knightTemplate, ReservedPerTemplate);
        }

        if (guardTemplate is not null)
        {
            pool.Reserve(guardTemplate, ReservedPerTemplate);
        }
    }

    protected override void OnDestroyed()
    {
        if (!reserved)
        {
            return;
        }

        var pool = TemplatePool.For(Runtime);
        foreach (var template in npcTemplates)
        {
            if (template is not null)
            {
                pool.Forget(template);
            }
        }

        if (knightTemplate is not null)
        {
            pool.Forget(knightTemplate);
        }

        if (guardTemplate is not null)
        {
            pool.Forget(guardTemplate);
        }
    }

    /// <summary>Starts the run's timer and spawning.</summary>
    [Callable]
    public void Delay()
    {
        StartRoutine(SurvivalTimer());
        SpawnNextWave();
        Spawn(knightTemplate);
        Spawn(guardTemplate);
        StartRoutine(KnightLoop());
        StartRoutine(GuardLoop());
    }

    [Callable]
    public void OnNPCDestroyed() => SpawnCivilian();

    [Callable]
    public void SpawnNextWave()
    {
        for (int i = 0; i < numberOfEnemiesToSpawn; i++)
        {
            SpawnCivilian();
        }
    }

    [Callable]
    public void OnKnightKilled() => knightSpawnInterval = Shortened(knightSpawnInterval, 5f);

    [Callable]
    public void OnGuardKilled() => guardSpawnInterval = Shortened(guardSpawnInterval, 5f);

    private IEnumerator SurvivalTimer()
    {
        var second = new WaitSeconds(1f);
        while (true)
        {
            yield return second;
            survivalTime++;
            ShowSurvivalTime();
            if (survivalTime % 60 == 0)
            {
                knightSpawnInterval = Shortened(knightSpawnInterval, 3f);
                guardSpawnInterval = Shortened(guardSpawnInterval, 3f);
            }
        }
    }

    /// <summary>The interval less <paramref name="by"/> seconds, but never below the floor.</summary>
    private float Shortened(float interval, float by) => interval - by > minimumSpawnInterval ? interval - by : minimumSpawnInterval;

    private IEnumerator KnightLoop()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            wait.Seconds = knightSpawnInterval;
            yield return wait;
            Spawn(knightTemplate);
        }
    }

    private IEnumerator GuardLoop()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            wait.Seconds = guardSpawnInterval;
            yield return wait;
            Spawn(guardTemplate);
        }
    }

    private void ShowSurvivalTime()
    {
        if (timerMOBILE is null && timerPC is null)
        {
            if (!missingLabelsLogged)
            {
                missingLabelsLogged = true;
                Log.Warning("EnemySpawner: no survival-time label is set.");
            }

            return;
        }

        // Composed in place: a run's every second builds no string, also past the small numbers kept ready-made.
        timerMOBILE?.SetNumber(survivalTime);
        timerPC?.SetNumber(survivalTime);
    }

    private void SpawnCivilian()
    {
        if (npcTemplates.Length == 0)
        {
            if (!missingTemplateLogged)
            {
                missingTemplateLogged = true;
                Log.Error("EnemySpawner: no civilian templates; civilians are not spawned.");
            }

            return;
        }

        if (!GetRandomPointOutsideCameraView(out var point))
        {
            return;
        }

        var template = npcTemplates[Runtime.Random.Range(0, npcTemplates.Length)];
        TemplatePool.For(Runtime).Spawn(template, point, Quaternion.Identity, enemyParent);
    }

    private void Spawn(SceneObject? template)
    {
        if (template is null || !GetRandomPointOutsideCameraView(out var point))
        {
            return;
        }

        TemplatePool.For(Runtime).Spawn(template, point, Quaternion.Identity, enemyParent);
    }

    /// <summary>A navigation point the camera does not see; false (with a warning) when the bounded search finds none.</summary>
    private bool GetRandomPointOutsideCameraView(out Vector3 point)
    {
        for (int draw = 0; draw < MaxSpawnPointDraws; draw++)
        {
            if (GetRandomPointOnNavMesh(out point) && !IsPositionVisible(point))
            {
                return true;
            }
        }

        Log.Warning($"EnemySpawner: no spawn point outside the camera's view after {MaxSpawnPointDraws} draws; the spawn is skipped.");
        point = default;
        return false;
    }

    private bool GetRandomPointOnNavMesh(out Vector3 point)
    {
        if (navigationSurface is null)
        {
            point = default;
            return false;
        }

        return SpawnArea.TryDrawPoint(Runtime, navigationSurface, out point);
    }

    private bool IsPositionVisible(Vector3 position)
    {
        if (mainCamera is null || mainCamera.IsGone)
        {
            if (!missingCameraLogged)
            {
                missingCameraLogged = true;
                Log.Warning("EnemySpawner: no camera is set; spawn points are not checked against the view.");
            }

            return false;
        }

        var viewport = mainCamera.WorldToViewportPoint(position);
        return viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f && viewport.Z > 0f;
    }
}
