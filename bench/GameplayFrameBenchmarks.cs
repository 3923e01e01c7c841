using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// One headless frame of a run (everything but drawing) with the enemies a run has alive after 20
/// minutes (about 460) and after 60 minutes (about 1,660).
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(460, 1_660)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = GameplayBenchScene.Build(Enemies);
        // Warm-up: starts, first paths, pools and routine buffers reach their steady size.
        host.StepFrames(600, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);
}
