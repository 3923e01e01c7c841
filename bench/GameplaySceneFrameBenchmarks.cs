using System.Numerics;
using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Bench;

/// <summary>
/// One headless frame of the market scene itself (everything but drawing) after the intro, with
/// the enemies a run has alive after 20 minutes (about 460) and after 60 minutes (about 1,660).
/// The spawner's loops are stopped so the crowd stays that size while it is measured.
/// </summary>
[MemoryDiagnoser]
public class GameplaySceneFrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(460, 1_660)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 5);
        GameScenes.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(MarketScene.SceneName);
        var runtime = host.Runtime;
        var player = runtime.Objects.FindWithTag("Player")!;
        var controller = player.GetComponent<ThirdPersonController>()!;
        host.StepUntil(() => controller.Enabled, maxFrames: 60 * 10, delta: 1f / 60f);

        var spawner = runtime.Objects.FindOfType<EnemySpawner>(includeInactive: true)!;
        spawner.StopAllRoutines();
        var health = player.GetComponent<PlayerHealth>()!;
        health.maxHealth = int.MaxValue / 2;
        health.currentHealth = health.maxHealth;
        // A slow circle keeps chasers re-planning, as in a real fight.
        player.GetComponent<TollmarkInputs>()!.move = new Vector2(0.3f, 1f);

        var parent = spawner.enemyParent!;
        var random = new Random(13);
        int present = parent.ChildCount;
        for (int i = present; i < Enemies; i++)
        {
            var template = (i & 1) == 0 ? spawner.knightTemplate! : spawner.guardTemplate!;
            Vector3 point;
            NavigationHit hit;
            do
            {
                point = new Vector3(random.NextSingle() * 90f - 45f, 0f, random.NextSingle() * 90f - 45f);
            }
            while (!runtime.Navigation.SamplePosition(point, 1f, NavigationAreas.All, out hit));

            runtime.Instantiate(template, hit.Position, Quaternion.Identity, parent);
        }

        // Warm-up: starts, first paths, pools and routine buffers reach their steady size.
        host.StepFrames(600, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);
}
