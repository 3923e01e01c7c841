using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Bench;

/// <summary>
/// One headless frame of the market scene itself (everything but drawing) after the intro, with
/// the enemies a run has alive after 20 minutes (about 460) and after 60 minutes (about 1,660).
/// The crowd is filled as the desktop's --enemies switch fills it, so both figures measure the same fight.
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
        host.StepUntil(() => CrowdFiller.RunHasStarted(runtime), maxFrames: 60 * 10, delta: 1f / 60f);

        CrowdFiller.Fill(runtime, Enemies);

        // Warm-up: starts, first paths, pools and routine buffers reach their steady size.
        host.StepFrames(600, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);
}
