using BenchmarkDotNet.Attributes;

namespace MarketBrawl.Bench;

/// <summary>
/// One headless frame of the market scene itself (everything but drawing) after the intro, with a
/// steady crowd of the enemies a run has alive after 20 minutes (about 460) and after 60 minutes
/// (about 1,660). The crowd is filled as the desktop's --enemies switch fills it, so both figures
/// measure the same fight. Launches differ more than iterations do, so several are run and the
/// median comes with its range.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 5, warmupCount: 5, iterationCount: 15)]
[MedianColumn]
[MinColumn]
[MaxColumn]
public class GameplaySceneFrameBenchmarks
{
    private MarketCrowdRun run = null!;

    [Params(460, 1_660)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup() => run = MarketCrowdRun.Start(Enemies);

    [Benchmark]
    public void Frame() => run.Step();
}
